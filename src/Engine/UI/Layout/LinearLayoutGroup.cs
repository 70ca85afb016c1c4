/*
 * Lays children end to end along a main axis and aligns each one separately on the cross axis. The
 * row and column classes differ only in MainAxis; the shared code works on axis numbers, 0 for X
 * and 1 for Y, with the cross axis as 1 - a. SetLayout measures, shares out free space and then
 * places, because the start position depends on the final total. PreferredSize uses the same
 * ChildSize measurements but leaves out force expand.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Children in one row or column with <see cref="Spacing"/> between them. With child control on an
/// axis, children take their preferred size on it (or, with force expand, share the free space).
/// </summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    public bool ChildControlWidth { get; set; }
    public bool ChildControlHeight { get; set; }
    public bool ChildForceExpandWidth { get; set; }
    public bool ChildForceExpandHeight { get; set; }

    /// <summary>0 for a row, 1 for a column.</summary>
    protected abstract int MainAxis { get; }

    private bool Control(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    private bool Expand(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    /// <summary>
    /// On a controlled axis this asks UILayout, which reads a nested group's own PreferredSize, so
    /// measuring can recurse down the tree. Otherwise the child's current size is kept.
    /// </summary>
    private float ChildSize(RectTransform child, int axis) =>
        RectTransformLayout.Get(Control(axis) ? UILayout.GetPreferredSize(child) : child.Size, axis);

    public override Vector2 PreferredSize
    {
        get
        {
            int a = MainAxis, b = 1 - a;
            var children = LayoutChildren();
            // The main axis sums and the cross axis takes the largest: in a row, 50x20 and 70x30
            // with spacing 10 and no padding give 130x30. Without children only the padding
            // remains.
            float main = PaddingTotal(a), cross = 0;
            for (int i = 0; i < children.Count; i++)
            {
                main += ChildSize(children[i], a) + (i > 0 ? Spacing : 0);
                cross = MathF.Max(cross, ChildSize(children[i], b));
            }
            cross += PaddingTotal(b);
            return a == 0 ? new Vector2(main, cross) : new Vector2(cross, main);
        }
    }

    public override void SetLayout()
    {
        int a = MainAxis, b = 1 - a;
        var children = LayoutChildren();
        if (children.Count == 0) return;
        var size = RectTransform.Rect.Size;
        float innerMain = RectTransformLayout.Get(size, a) - PaddingTotal(a);
        float innerCross = RectTransformLayout.Get(size, b) - PaddingTotal(b);

        var mains = new float[children.Count];
        var crosses = new float[children.Count];
        // One gap fewer than children. The early return above keeps this from going negative and
        // the division for extra away from zero.
        float total = Spacing * (children.Count - 1);
        for (int i = 0; i < children.Count; i++)
        {
            mains[i] = ChildSize(children[i], a);
            // Force expand counts only together with child control; the child then fills the whole
            // inner cross length.
            crosses[i] = Control(b) && Expand(b) ? innerCross : ChildSize(children[i], b);
            total += mains[i];
        }
        // Children only grow here, never shrink. With 300 inside and a total of 240, three
        // children gain 20 each.
        if (Control(a) && Expand(a) && total < innerMain)
        {
            float extra = (innerMain - total) / children.Count;
            for (int i = 0; i < mains.Length; i++) mains[i] += extra;
            // The free space is now used up, so the alignment offset below becomes zero.
            total = innerMain;
        }

        // If the children overflow, the difference is negative and centre or end alignment starts
        // them before the padding edge.
        float pos = PaddingStart(a) + (innerMain - total) * AlignmentOnAxis(a);
        for (int i = 0; i < children.Count; i++)
        {
            SetChildAlongAxis(children[i], a, pos, mains[i]);
            SetChildAlongAxis(children[i], b, PaddingStart(b) + (innerCross - crosses[i]) * AlignmentOnAxis(b), crosses[i]);
            pos += mains[i] + Spacing;
        }
    }
}

/// <summary>Children left to right.</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override int MainAxis => 0;
}

/// <summary>Children top to bottom.</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override int MainAxis => 1;
}
