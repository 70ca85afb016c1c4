namespace Engine.UI;

/// <summary>
/// A texture (an image or a render texture, shown the right way up either way) drawn over the rect
/// with an explicit UV rectangle; a plain colour without one.
/// </summary>
public class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    protected internal override void OnDraw(UIDrawContext context) =>
        context.DrawQuad(ScreenCorners(), context.Resolve(this), Texture.Alive() ? Texture : null, UvRect, Material);
}
