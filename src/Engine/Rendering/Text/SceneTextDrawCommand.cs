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
    /// <summary>
    /// The top-left corner a text of the measured <paramref name="size"/> is drawn from, so that the
    /// anchor lies on the point. The box is the glyphs' own: the gap a measure adds below the last line
    /// is left out, so a middle anchor centres the letters themselves.
    /// </summary>
    public Vector2 TopLeft(Vector2 size)
    {
        int lines = 1;
        foreach (char c in Text)
            if (c == '\n') lines++;
        float height = MathF.Max(0f, size.Y - (size.Y / lines - PixelSize));
        int a = (int)Anchor;
        float x = Point.X - size.X * (a % 3) * 0.5f;
        float y = Point.Y + height * (a / 3) * 0.5f;
        return new Vector2(x, y);
    }
}
