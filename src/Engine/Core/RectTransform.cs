using System.Numerics;

namespace Engine;

/// <summary>
/// A transform laid out inside its parent's rectangle by anchors, pivot and size.
/// UI space has its origin at the bottom-left of the screen with Y up. Under a rect parent the
/// local position's X and Y are derived from the anchors and <see cref="AnchoredPosition"/>.
/// A root canvas's rect transform covers the screen.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchoredPosition;

    /// <summary>Set by a root canvas so that this rect follows the screen.</summary>
    internal Func<Rect>? ScreenRectProvider;

    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }
    public Vector2 SizeDelta { get => _sizeDelta; set => _sizeDelta = value; }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => _anchoredPosition = value; }

    private RectTransform? RectParent => Parent as RectTransform;

    /// <summary>The rectangle in local space (origin at the pivot).</summary>
    public Rect Rect
    {
        get
        {
            Vector2 size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            if (ScreenRectProvider != null) return ScreenRectProvider().Size;
            var p = RectParent;
            if (p == null) return _sizeDelta;
            Vector2 ps = p.Size;
            return ps * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    public override Vector3 LocalPosition
    {
        get
        {
            var stored = StoredLocalPosition;
            if (ScreenRectProvider != null)
            {
                Rect screen = ScreenRectProvider();
                var c = screen.Min + screen.Size * _pivot;
                return new Vector3(c.X, c.Y, stored.Z);
            }
            var p = RectParent;
            if (p == null) return stored;
            Vector2 xy = AnchorReference(p) + _anchoredPosition;
            return new Vector3(xy.X, xy.Y, stored.Z);
        }
        set
        {
            var p = RectParent;
            if (p != null && ScreenRectProvider == null) _anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference(p);
            StoredLocalPosition = value;
        }
    }

    private Vector2 AnchorReference(RectTransform parent)
    {
        Rect pr = parent.Rect;
        Vector2 min = pr.Min + pr.Size * _anchorMin;
        Vector2 max = pr.Min + pr.Size * _anchorMax;
        return min + (max - min) * _pivot;
    }

    /// <summary>Stretch to fill the parent rect.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
    }

    public void SetSize(Vector2 size)
    {
        var p = RectParent;
        _sizeDelta = p == null ? size : size - p.Size * (_anchorMax - _anchorMin);
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>Writes the four world corners (same order) into <paramref name="corners"/>.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        Rect r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>Axis-aligned bounds of the world corners, in UI (screen) space.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            float minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float minY = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float maxY = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return new Rect(minX, minY, maxX - minX, maxY - minY);
        }
    }

    /// <summary>Whether a point in screen space lies inside this rect.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        var local = InverseTransformPoint(new Vector3(screenPoint, 0));
        return Rect.Contains(new Vector2(local.X, local.Y));
    }
}
