using System.Numerics;

namespace Engine.UI;

public enum RectEdge { Left, Right, Bottom, Top }

/// <summary>Layout helpers on rect transforms.</summary>
public static class RectTransformLayout
{
    /// <summary>
    /// Anchors the rect to one edge of its parent on that edge's axis, <paramref name="inset"/> units
    /// from it, with <paramref name="size"/> along the axis.
    /// </summary>
    public static void SetInsetAndSizeFromParentEdge(this RectTransform rt, RectEdge edge, float inset, float size)
    {
        int axis = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        bool end = edge is RectEdge.Top or RectEdge.Right;
        float anchor = end ? 1f : 0f;
        rt.AnchorMin = With(rt.AnchorMin, axis, anchor);
        rt.AnchorMax = With(rt.AnchorMax, axis, anchor);
        rt.SizeDelta = With(rt.SizeDelta, axis, size);
        float pivot = Get(rt.Pivot, axis);
        rt.AnchoredPosition = With(rt.AnchoredPosition, axis, end ? -inset - size * (1f - pivot) : inset + size * pivot);
    }

    /// <summary>Sets the size along one axis (0 = X, 1 = Y), keeping the anchors.</summary>
    public static void SetSizeOnAxis(this RectTransform rt, int axis, float size)
    {
        var s = rt.Size;
        rt.SetSize(axis == 0 ? new Vector2(size, s.Y) : new Vector2(s.X, size));
    }

    internal static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    internal static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}
