using System.Numerics;
using Engine.Rendering;

namespace Engine;

/// <summary>
/// A drawing surface. Coordinates are screen space: origin bottom-left, Y up, in pixels. Between
/// <see cref="BeginCamera"/> and <see cref="EndCamera"/> drawing goes to that camera's target; the
/// pipeline's commands arrive through <see cref="Execute"/>.
/// </summary>
public interface IRenderDevice
{
    void BeginFrame(int width, int height, Color clear);

    /// <summary>
    /// A textured or plain quad given by its corners: bottom-left, top-left, top-right, bottom-right.
    /// With a material the quad is drawn through each of its enabled shader passes.
    /// </summary>
    void DrawQuad(ReadOnlySpan<Vector2> corners, Color color, Texture? texture, Rect uv, Material? material = null);

    /// <summary>Starts drawing into the camera's target (its texture, or the frame) and clears it as the camera says.</summary>
    void BeginCamera(Camera camera) { }

    /// <summary>Runs one command of a command buffer for the camera being rendered.</summary>
    void Execute(string buffer, PipelineCommand command) { }

    /// <summary>Ends the camera: its temporary targets go back to the pool and drawing goes to the frame again.</summary>
    void EndCamera(Camera camera) { }

    /// <summary>Single-line or wrapped text whose first line's top-left is at <paramref name="topLeft"/>.</summary>
    void DrawText(string text, Vector2 topLeft, float fontSize, Color color);

    Vector2 MeasureText(string text, float fontSize);

    /// <summary>Limits drawing to a screen rectangle until <see cref="PopClip"/>.</summary>
    void PushClip(Rect rect);
    void PopClip();

    /// <summary>A scene renderer's quad, already in target pixels; devices without depth and stencil state draw it as a plain quad.</summary>
    void DrawRenderer(in Rendering.RendererDrawCommand draw) => DrawQuad(draw.Corners, draw.Color, draw.Texture, draw.Uv, draw.Material);

    /// <summary>A scene text, placed by its anchor point in target pixels and drawn with the device's text.</summary>
    void DrawSceneText(in Rendering.SceneTextDrawCommand draw) =>
        DrawText(draw.Text, draw.TopLeft(MeasureText(draw.Text, draw.PixelSize)), draw.PixelSize, draw.Color);

    /// <summary>The graphics context the device draws through; null for a device without one (headless).</summary>
    GraphicsContext? GraphicsContext => null;

    void EndFrame();
}

/// <summary>One recorded drawing command; a "pipeline" one carries the pipeline's step it stands for.</summary>
public sealed record RenderCommand(string Kind, Vector2[] Corners, Color Color, string? Text = null, string? Texture = null, float Size = 0f, Rect Clip = default, string? Material = null, string? Target = null, string? State = null, string? Name = null, ExecutedCommand? Step = null);

/// <summary>
/// A device that draws nothing and records every command, so render logic can be tested without a
/// GPU; the pipeline's steps are kept as well (see <see cref="Pipeline"/>).
/// </summary>
public partial class RecordingDevice : IRenderDevice
{
    private readonly Stack<Rect> _clips = new();

    public List<RenderCommand> Commands { get; } = new();
    public List<RenderCommand> LastFrame { get; private set; } = new();
    public int Frames { get; private set; }

    public virtual void BeginFrame(int width, int height, Color clear)
    {
        Commands.Clear();
        Commands.Add(new RenderCommand("clear", new[] { Vector2.Zero, new Vector2(width, height) }, clear));
    }

    public virtual void DrawQuad(ReadOnlySpan<Vector2> corners, Color color, Texture? texture, Rect uv, Material? material = null) =>
        Commands.Add(new RenderCommand("quad", corners.ToArray(), color, Texture: texture?.Name, Clip: CurrentClip, Material: material?.Name));

    public virtual void DrawText(string text, Vector2 topLeft, float fontSize, Color color) =>
        Commands.Add(new RenderCommand("text", new[] { topLeft }, color, text, Size: fontSize, Clip: CurrentClip));

    public virtual Vector2 MeasureText(string text, float fontSize)
    {
        // Monospace estimate: wide glyphs (CJK) take a full em, others half.
        float width = 0, best = 0;
        int lines = 1;
        foreach (var ch in text)
        {
            if (ch == '\n') { best = MathF.Max(best, width); width = 0; lines++; continue; }
            width += ch > 0x2E80 ? fontSize : fontSize * 0.5f;
        }
        return new Vector2(MathF.Max(best, width), lines * fontSize * 1.2f);
    }

    /// <summary>Records a "renderer" command: the renderer's name, its target pixels, texture, depth, target and render state.</summary>
    public virtual void DrawRenderer(in Rendering.RendererDrawCommand draw) =>
        Commands.Add(new RenderCommand("renderer", draw.Corners, draw.Color, draw.Renderer, draw.Texture?.Name, draw.Depth, CurrentClip, draw.Material?.Name, draw.Target.ToString(), draw.State.ToString()));

    /// <summary>
    /// Records a "scene-text" command: the text, its anchor point and the top-left corner it is drawn
    /// from (by this device's measure), its pixel size, colour, target and the object's name.
    /// </summary>
    public virtual void DrawSceneText(in Rendering.SceneTextDrawCommand draw)
    {
        var topLeft = draw.TopLeft(MeasureText(draw.Text, draw.PixelSize));
        Commands.Add(new RenderCommand("scene-text", new[] { draw.Point, topLeft }, draw.Color, draw.Text, Size: draw.PixelSize, Clip: CurrentClip, Target: draw.Target.ToString(), Name: draw.Renderer));
    }

    public void PushClip(Rect rect) => _clips.Push(rect);
    public void PopClip() { if (_clips.Count > 0) _clips.Pop(); }
    private Rect CurrentClip => _clips.Count > 0 ? _clips.Peek() : default;

    public virtual void EndFrame()
    {
        Targets.EndFrame();
        LastFrame = new List<RenderCommand>(Commands);
        Frames++;
    }
}
