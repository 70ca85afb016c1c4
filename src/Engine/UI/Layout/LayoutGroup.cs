using System.Numerics;

namespace Engine.UI;

/// <summary>Space kept free inside a layout group's rect.</summary>
public readonly record struct RectPadding(float Left = 0, float Right = 0, float Top = 0, float Bottom = 0)
{
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>
/// Places the active direct children of its object inside its rect (each UI pass, or at once with
/// <see cref="UILayout.Rebuild"/>). Children are anchored to the parent's top-left corner.
/// </summary>
public abstract class LayoutGroup : Behaviour, IPreferredSize, IUITreePart
{
    public RectPadding Padding { get; set; }

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Places the children in the current rect.</summary>
    public abstract void SetLayout();

    /// <summary>The size that fits the children with padding and spacing.</summary>
    public abstract Vector2 PreferredSize { get; }

    bool IPreferredSize.TryGetPreferredSize(out Vector2 size)
    {
        size = PreferredSize;
        return true;
    }

    protected List<RectTransform> LayoutChildren()
    {
        var list = new List<RectTransform>();
        foreach (var child in Transform.Children)
            if (child is RectTransform rt && child.SceneObject.IsAlive && child.SceneObject.ActiveSelf) list.Add(rt);
        return list;
    }

    /// <summary>Puts a child <paramref name="pos"/> units from the left (axis 0) or top (axis 1) edge, sized <paramref name="size"/>.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size) =>
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, pos, size);

    /// <summary>0, 0.5 or 1: where leftover space goes on the axis (from the left, or from the top).</summary>
    protected float AlignmentOnAxis(int axis) => axis == 0 ? ChildAlignment.Horizontal() : ChildAlignment.FromTop();

    protected float PaddingStart(int axis) => axis == 0 ? Padding.Left : Padding.Top;

    protected float PaddingTotal(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    private protected override void OnAttached()
    {
        if (SceneObject.Transform is not Engine.RectTransform) SceneObject.AddComponent(typeof(RectTransform));
    }
}
