using System.Numerics;

namespace Engine.UI;

/// <summary>What a graphic draws through: the device plus the alpha of the canvas groups above it.</summary>
public sealed class UIDrawContext
{
    private static readonly Rect FullUv = new(0, 0, 1, 1);

    internal UIDrawContext(IRenderDevice device) => Device = device;

    public IRenderDevice Device { get; }

    /// <summary>Alpha of the canvas groups above the graphic being drawn.</summary>
    public float Alpha { get; internal set; } = 1f;

    /// <summary>The graphic's colour with its tint and the group alpha applied.</summary>
    public Color Resolve(Graphic g)
    {
        var c = g.Color * g.Tint;
        return c with { A = c.A * Alpha };
    }

    public void DrawQuad(ReadOnlySpan<Vector2> corners, Color color, Texture? texture = null, Rect? uv = null, Engine.Rendering.Material? material = null)
    {
        if (color.A <= 0f) return;
        Device.DrawQuad(corners, color, texture, uv ?? FullUv, material.Alive() ? material : null);
    }

    public void DrawText(string text, Vector2 topLeft, float fontSize, Color color)
    {
        if (color.A <= 0f || string.IsNullOrEmpty(text)) return;
        Device.DrawText(text, topLeft, fontSize, color);
    }
}
