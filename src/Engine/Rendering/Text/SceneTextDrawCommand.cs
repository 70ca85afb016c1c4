using System.Numerics;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// A scene text as a camera draws it: the target pixel its anchor projects to, its line height in
/// pixels, how the text's box lies on that point, its colour, depth and target.
/// </summary>
public readonly record struct SceneTextDrawCommand(
    string Renderer,
    string Text,
    Vector2 Point,
    float PixelSize,
    TextAnchor Anchor,
    Color Color,
    float Depth,
    RenderTargetIdentifier Target)
{
    /// <summary>The top-left corner of a text box of <paramref name="size"/> placed by the anchor.</summary>
    public Vector2 TopLeft(Vector2 size)
    {
        int a = (int)Anchor;
        float x = Point.X - size.X * (a % 3) * 0.5f;
        float y = Point.Y + size.Y * (a / 3) * 0.5f;
        return new Vector2(x, y);
    }
}
