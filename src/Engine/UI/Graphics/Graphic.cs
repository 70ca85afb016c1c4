using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Base of everything a canvas draws. A graphic is drawn and hit only under an enabled canvas; it is
/// hit when <see cref="RaycastTarget"/> is on, its canvas has a raycaster, no canvas group above it
/// blocks hits and the point lies inside its rect (shrunk by <see cref="RaycastPadding"/>) and
/// inside every rect mask above it.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.White;

    public Color Color { get => _color; set => _color = value; }

    /// <summary>Drawn through this material's enabled passes when set (its textures bound by name); plain otherwise.</summary>
    public Engine.Rendering.Material? Material { get; set; }

    public bool RaycastTarget { get; set; } = true;

    /// <summary>Insets of the hit area: X left, Y bottom, Z right, W top (negative values grow it).</summary>
    public Vector4 RaycastPadding { get; set; }

    /// <summary>Colour multiplied in at draw time by the control that owns this graphic (hover and press tints).</summary>
    public Color Tint { get; internal set; } = Color.White;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The nearest canvas above (or on) this object.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>An extra test after the rect test; return false to let the pointer pass through here.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;

    /// <summary>Whether the rect, shrunk by the padding, contains the screen point.</summary>
    internal bool HitsRect(Vector2 screenPoint)
    {
        var rt = RectTransform;
        var local = rt.InverseTransformPoint(new Vector3(screenPoint, 0));
        Rect r = rt.Rect;
        var p = RaycastPadding;
        var padded = new Rect(r.X + p.X, r.Y + p.Y, r.Width - p.X - p.Z, r.Height - p.Y - p.W);
        return padded.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Emits this graphic's drawing commands.</summary>
    protected internal abstract void OnDraw(UIDrawContext context);

    /// <summary>World corners as screen points: bottom-left, top-left, top-right, bottom-right.</summary>
    protected Vector2[] ScreenCorners()
    {
        var corners = new Vector2[4];
        ScreenCorners(corners);
        return corners;
    }

    /// <summary>Writes the four screen corners (same order) into <paramref name="corners"/>.</summary>
    protected void ScreenCorners(Span<Vector2> corners)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        RectTransform.GetWorldCorners(c);
        for (int i = 0; i < 4; i++) corners[i] = new Vector2(c[i].X, c[i].Y);
    }

    private protected override void OnAttached()
    {
        if (SceneObject.Transform is not Engine.RectTransform) SceneObject.AddComponent(typeof(RectTransform));
    }
}
