using Engine;
using Platform.ListViews;

namespace FrameWork;

/// <summary>The grid view's parameters: the row-group template can be named or found under the scroll view.</summary>
public class DefaultGridViewParam : GridParams
{
    public const string CellGroupPrefabSuffix = "_CellGroupPrefab";

    /// <summary>The row-group template; found (and kept here) when not set.</summary>
    public SceneObject? _CellGroupPrefab;

    /// <summary>
    /// The set template; else the scroll view's direct child named after it plus
    /// "_CellGroupPrefab"; else the first row layout group on the scroll view or below it
    /// (inactive ones too); else the default template.
    /// </summary>
    public override SceneObject CreateCellGroupTemplate()
    {
        if (_CellGroupPrefab.Alive()) return _CellGroupPrefab!;
        var found = ScrollViewRect.Alive() ? FindUnder(ScrollViewRect!) : null;
        _CellGroupPrefab = found ?? base.CreateCellGroupTemplate();
        return _CellGroupPrefab;
    }

    private SceneObject? FindUnder(RectTransform scrollView)
    {
        string named = scrollView.SceneObject.Name + CellGroupPrefabSuffix;
        foreach (var child in scrollView.Children)
            if (child.SceneObject.IsAlive && child.SceneObject.Name == named) return child.SceneObject;
        return FirstWithLayout(scrollView, GroupLayoutType);
    }

    private static SceneObject? FirstWithLayout(Transform t, Type layoutType)
    {
        if (!t.SceneObject.IsAlive) return null;
        if (t.SceneObject.GetComponent(layoutType) != null) return t.SceneObject;
        foreach (var child in t.Children)
            if (FirstWithLayout(child, layoutType) is { } found) return found;
        return null;
    }
}
