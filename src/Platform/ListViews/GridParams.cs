using Engine;
using Engine.UI;

namespace Platform.ListViews;

/// <summary>
/// A grid's parameters: the list's (its items are groups of cells, its item template the cell
/// template) plus the scroll view, the cells per group and the groups' layout.
/// </summary>
public class GridParams : ListParams
{
    public const string DefaultGroupTemplateName = "CellGroupTemplate";

    /// <summary>The scroll view's rect (the adapter's own when left unset).</summary>
    public RectTransform? ScrollViewRect { get; set; }

    public int CellsPerGroup { get; set; } = 1;

    /// <summary>Space between neighbouring cells of a group.</summary>
    public float CellSpacing { get; set; }

    /// <summary>The layout group that places a group's cells: across the list's axis.</summary>
    public virtual Type GroupLayoutType => IsHorizontal ? typeof(VerticalLayoutGroup) : typeof(HorizontalLayoutGroup);

    /// <summary>
    /// The object every group's root is copied from. By default a new inactive object with the group
    /// layout, kept under the viewport (or the content).
    /// </summary>
    public virtual SceneObject CreateCellGroupTemplate()
    {
        var parent = Viewport.Alive() ? Viewport : Content;
        var template = SceneObject.CreateUI(DefaultGroupTemplateName, parent);
        template.SetActive(false);
        var layout = (LinearLayoutGroup)template.AddComponent(GroupLayoutType);
        layout.Spacing = CellSpacing;
        layout.ChildAlignment = TextAnchor.UpperLeft;
        return template;
    }
}
