using System.Numerics;

namespace Engine.UI;

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical }

/// <summary>
/// A texture (or, without one, a plain colour) stretched over the rect. A filled image shows only
/// <see cref="FillAmount"/> of itself along <see cref="FillMethod"/>, starting at the left/bottom
/// (<see cref="FillOrigin"/> 0) or the right/top (1).
/// </summary>
public class Image : Graphic, IPreferredSize
{
    private float _fillAmount = 1f;

    public Texture2D? Sprite { get; set; }
    public ImageType Type { get; set; }
    public FillMethod FillMethod { get; set; }
    public int FillOrigin { get; set; }

    public float FillAmount { get => _fillAmount; set => _fillAmount = MathUtil.Clamp01(value); }

    /// <summary>Sizes the rect to the texture's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite.Alive()) RectTransform.SetSize(new Vector2(Sprite!.Width, Sprite.Height));
    }

    bool IPreferredSize.TryGetPreferredSize(out Vector2 size)
    {
        size = Sprite.Alive() ? new Vector2(Sprite!.Width, Sprite.Height) : default;
        return Sprite.Alive();
    }

    protected internal override void OnDraw(UIDrawContext context)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        ScreenCorners(corners);
        var uv = new Rect(0, 0, 1, 1);
        if (Type == ImageType.Filled)
        {
            if (_fillAmount <= 0f) return;
            uv = Fill(corners, _fillAmount, FillMethod == FillMethod.Vertical, FillOrigin == 1);
        }
        context.DrawQuad(corners, context.Resolve(this), Sprite.Alive() ? Sprite : null, uv, Material);
    }

    /// <summary>Cuts the corners down to the filled part in place; returns the part's uv rect.</summary>
    private static Rect Fill(Span<Vector2> c, float amount, bool vertical, bool fromEnd)
    {
        float a = fromEnd ? 1f - amount : 0f, b = fromEnd ? 1f : amount;
        Vector2 bl = c[0], tl = c[1], tr = c[2], br = c[3];
        if (!vertical)
        {
            c[0] = Vector2.Lerp(bl, br, a);
            c[1] = Vector2.Lerp(tl, tr, a);
            c[2] = Vector2.Lerp(tl, tr, b);
            c[3] = Vector2.Lerp(bl, br, b);
            return new Rect(a, 0, b - a, 1);
        }
        c[0] = Vector2.Lerp(bl, tl, a);
        c[1] = Vector2.Lerp(bl, tl, b);
        c[2] = Vector2.Lerp(br, tr, b);
        c[3] = Vector2.Lerp(br, tr, a);
        return new Rect(0, a, 1, b - a);
    }
}
