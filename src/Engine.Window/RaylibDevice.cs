/*
 * Drawing calls run between BeginFrame, which stores the height used for flipping Y and binds the
 * off-screen frame, and EndFrame, which copies that frame to the window and then frees GPU copies
 * of destroyed textures. Quads, with or without a material, and the pipeline's blits end in Quad,
 * which adds them to Raylib's batch, so state changes have to respect what is still queued. Text
 * takes its glyphs from GlyphFonts, whose generation number also tells when cached measures are
 * out of date. A texture is uploaded on first use; its handle sits in HostData for lookup and in a
 * list for release.
 */
using System.Numerics;
using Engine.Rendering;
using Rl = Raylib_cs;

namespace Engine.Hosting.Window;

/// <summary>
/// Draws the engine's render commands into the Raylib window. Engine coordinates (origin
/// bottom-left, Y up) are flipped to Raylib's (origin top-left, Y down) here and nowhere else.
/// A frame is drawn into an off-screen target of the window's size, copied to the back buffer at
/// its end; screenshots read that target. The pipeline's commands run on the GPU
/// (RaylibDevice.Pipeline.cs).
/// </summary>
public sealed partial class RaylibDevice : IRenderDevice, IDisposable
{
    /// <summary>Line height as a multiple of the font size (matches the recording device's measure).</summary>
    public const float LineSpacing = 1.2f;

    private const int MaxCachedMeasures = 4096;

    private readonly GlyphFonts _fonts;
    /// <summary>
    /// Entries hold for one font generation only; MeasureText empties the whole cache when the
    /// generation moves on or the limit is reached.
    /// </summary>
    private readonly Dictionary<(string Text, float Size), Vector2> _measures = new();
    private int _measuredGeneration;
    /// <summary>
    /// Each entry is already cut to the one below it, so the top alone is the clip in force.
    /// </summary>
    private readonly Stack<Rect> _clips = new();
    /// <summary>
    /// Holds the texture beside its GPU copy, so the copy can still be found and unloaded once the
    /// texture is destroyed.
    /// </summary>
    private readonly List<(Texture2D Texture, UploadedTexture Gpu)> _uploads = new();
    private int _height;
    private string? _capturePath;

    internal RaylibDevice(byte[]? fontFace)
    {
        _fonts = new GlyphFonts(fontFace);
        // The window's context stays the same for the device's life: its names are read once, here on its thread.
        GraphicsContext = GlContextInfo.Read();
    }

    public GraphicsContext? GraphicsContext { get; }

    /// <summary>Whether a CJK-capable font face was found (otherwise only Latin text shows).</summary>
    public bool HasCjkFont => _fonts.HasFace;

    /// <summary>Set when the frame's image was saved; null until then or if saving failed.</summary>
    public string? SavedScreenshot { get; private set; }

    /// <summary>Saves the next finished frame as a PNG file.</summary>
    public void CaptureNextFrame(string path) => _capturePath = path;

    public void BeginFrame(int width, int height, Color clear)
    {
        _height = height;
        _clips.Clear();
        Rl.Raylib.BeginDrawing();
        _inFrame = true;
        // Must come before the clear, which acts on whichever target is bound; a changed size also
        // remakes the target here.
        BindFrame(width, height);
        Rl.Raylib.ClearBackground(ToRaylib(clear));
    }

    /// <summary>
    /// Corners run bottom-left, top-left, top-right, bottom-right for an upright quad; fewer than
    /// four draw nothing. With a material, each enabled pass draws the quad once more over the
    /// last, in the shader's pass order.
    /// </summary>
    public void DrawQuad(ReadOnlySpan<Vector2> corners, Color color, Texture? texture, Rect uv, Material? material = null)
    {
        if (corners.Length < 4) return;
        EnsureDrawTarget();
        // Without a live texture, Raylib's default white texel is sampled, so the quad shows its
        // plain colour.
        uint textureId = texture.Alive() ? TextureId(texture!) : Rl.Rlgl.GetTextureIdDefault();
        // An all-zero size means the whole texture; a rectangle with only one side zero is kept as
        // given.
        if (texture == null || (uv.Width == 0 && uv.Height == 0)) uv = new Rect(0, 0, 1, 1);
        if (material == null)
        {
            Quad(corners, color, textureId, uv, _height);
            return;
        }
        foreach (var pass in material.Shader.Passes)
        {
            if (!material.GetShaderPassEnabled(pass.Name)) continue;
            var program = _shaders.Get(material.Shader, pass);
            if (program == null)
            {
                // A pass without a usable program still shows its quad, drawn plainly.
                Quad(corners, color, textureId, uv, _height);
                continue;
            }
            // Queued quads read uniforms only when the batch is flushed, so earlier ones must go
            // out before this pass sets its own.
            Rl.Rlgl.DrawRenderBatchActive();
            Rl.Raylib.BeginShaderMode(program.Shader);
            BindUniforms(program, material);
            Quad(corners, color, textureId, uv, _height);
            // Uniforms of the next draw must not reach this one.
            Rl.Raylib.EndShaderMode();
        }
    }

    /// <summary>One quad; rows of every texture here run bottom-up, so texture v grows upwards like engine Y.</summary>
    private static void Quad(ReadOnlySpan<Vector2> corners, Color color, uint textureId, Rect uv, int height)
    {
        var (r, g, b, a) = color.ToBytes();
        // Flushes a full batch first, so the quad's four vertices stay together.
        Rl.Rlgl.CheckRenderBatchLimit(4);
        Rl.Rlgl.SetTexture(textureId);
        Rl.Rlgl.Begin(Rl.DrawMode.Quads);
        // The batch resets the diffuse colour: tints travel in the vertex colours.
        Rl.Rlgl.Color4ub(r, g, b, a);
        // Emitted top-left, bottom-left, bottom-right, top-right: counter-clockwise on screen
        // after the Y flip. The upper corners take the larger v.
        Vertex(corners[1], uv.XMin, uv.YMax, height);
        Vertex(corners[0], uv.XMin, uv.YMin, height);
        Vertex(corners[3], uv.XMax, uv.YMin, height);
        Vertex(corners[2], uv.XMax, uv.YMax, height);
        Rl.Rlgl.End();
        Rl.Rlgl.SetTexture(0);
    }

    /// <summary>A scene renderer's quad under the draw's depth and stencil state.</summary>
    public void DrawRenderer(in Rendering.RendererDrawCommand draw)
    {
        // Apply flushes earlier quads before changing state, and Restore flushes this one before
        // resetting it, so the state covers this draw alone. When Apply returns false there is
        // nothing to undo.
        bool stateSet = GlState.Apply(draw.State);
        DrawQuad(draw.Corners, draw.Color, draw.Texture, draw.Uv, draw.Material);
        if (stateSet) GlState.Restore();
    }

    private static void Vertex(Vector2 p, float u, float v, int height)
    {
        Rl.Rlgl.TexCoord2f(u, v);
        // With height 720, engine y 700 becomes 20 from the top.
        Rl.Rlgl.Vertex2f(p.X, height - p.Y);
    }

    private uint TextureId(Texture texture) => texture switch
    {
        Texture2D image => Upload(image),
        RenderTexture target => TargetOf(target).Rt.Texture.Id,
        _ => Rl.Rlgl.GetTextureIdDefault(),
    };

    public void DrawText(string text, Vector2 topLeft, float fontSize, Color color)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return;
        EnsureDrawTarget();
        // Include has to precede Get: it marks the atlases stale when the text brings new code
        // points, and Get then rebuilds them.
        _fonts.Include(text);
        var font = _fonts.Get(fontSize);
        var tint = ToRaylib(color);
        float y = _height - topLeft.Y;
        foreach (var line in text.Split('\n'))
        {
            if (line.Length > 0) Rl.Raylib.DrawTextEx(font, line.TrimEnd('\r'), new Vector2(topLeft.X, y), fontSize, 0f, tint);
            // Empty lines advance too; at size 20 each step is 24 pixels.
            y += fontSize * LineSpacing;
        }
    }

    public Vector2 MeasureText(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return Vector2.Zero;
        _fonts.Include(text);
        var font = _fonts.Get(fontSize);
        // Checked after Get, since that call is what may rebuild the atlases and raise the
        // generation.
        if (_measuredGeneration != _fonts.Generation || _measures.Count >= MaxCachedMeasures)
        {
            _measures.Clear();
            _measuredGeneration = _fonts.Generation;
        }
        if (_measures.TryGetValue((text, fontSize), out var known)) return known;

        float width = 0;
        var lines = text.Split('\n');
        foreach (var line in lines)
            if (line.Length > 0) width = MathF.Max(width, Rl.Raylib.MeasureTextEx(font, line.TrimEnd('\r'), fontSize, 0f).X);
        // Width is the widest line, and height counts empty lines: "a\n\nb" at size 10 is 3 * 10 *
        // 1.2 = 36 high.
        var size = new Vector2(width, lines.Length * fontSize * LineSpacing);
        _measures[(text, fontSize)] = size;
        return size;
    }

    public void PushClip(Rect rect)
    {
        if (_clips.Count > 0) rect = Intersect(_clips.Peek(), rect);
        _clips.Push(rect);
        ApplyClip();
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        ApplyClip();
    }

    private void ApplyClip()
    {
        // Raylib keeps a single scissor rectangle, so the old one ends before the new top is set.
        // Ending it also flushes the batch, so queued quads keep the clip they were drawn under.
        Rl.Raylib.EndScissorMode();
        if (_clips.Count == 0) return;
        var (x, y, w, h) = ToScissor(_clips.Peek(), _height);
        Rl.Raylib.BeginScissorMode(x, y, w, h);
    }

    /// <summary>A clip rectangle in Raylib's top-left pixel space, rounded outwards.</summary>
    public static (int X, int Y, int Width, int Height) ToScissor(Rect rect, int screenHeight)
    {
        int x0 = (int)MathF.Floor(rect.XMin), x1 = (int)MathF.Ceiling(rect.XMax);
        // The flip swaps the edges: for height 100, YMin 10.4 and YMax 20.6 give top 79 and bottom
        // 90, 11 rows, keeping partly covered pixels.
        int top = (int)MathF.Floor(screenHeight - rect.YMax), bottom = (int)MathF.Ceiling(screenHeight - rect.YMin);
        return (x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        // Rectangles that do not overlap would give negative sizes; they become zero instead.
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public void EndFrame()
    {
        // Clips left pushed would otherwise crop the copy to the window.
        if (_clips.Count > 0)
        {
            _clips.Clear();
            Rl.Raylib.EndScissorMode();
        }
        // The off-screen target must be released first, so that Present draws to the back buffer.
        Unbind();
        Present();
        if (_capturePath != null) SaveScreen(_capturePath);
        // Cleared even when saving failed, so one request makes one attempt.
        _capturePath = null;
        Rl.Raylib.EndDrawing();
        _inFrame = false;
        // Release waits until EndDrawing has flushed the batch, so no queued quad still refers to
        // these textures.
        ReleaseDestroyedTextures();
        ReleaseDestroyedTargets();
        _temporaries.EndFrame();
    }

    /// <summary>Reads the frame's off-screen target and writes it as PNG, top row first.</summary>
    private unsafe void SaveScreen(string path)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        if (_frame == null)
        {
            Log.Error("screenshot could not be written (no frame drawn): " + full);
            return;
        }
        var image = Rl.Raylib.LoadImageFromTexture(_frame.Rt.Texture);
        // The target's rows run bottom-up, while an image file starts with the top row.
        Rl.Raylib.ImageFlipVertical(&image);
        try
        {
            if (Rl.Raylib.ExportImage(image, full))
            {
                SavedScreenshot = full;
                Log.Info("screenshot saved: " + full);
            }
            else Log.Error("screenshot could not be written: " + full);
        }
        finally
        {
            Rl.Raylib.UnloadImage(image);
        }
    }

    private unsafe uint Upload(Texture2D texture)
    {
        // A handle made by another device is not used; this device uploads its own copy and takes
        // over HostData.
        if (texture.HostData is UploadedTexture gpu && gpu.Owner == this)
        {
            // Pixels are sent again only when the revision differs, into the same GPU texture, so
            // its id stays valid.
            if (gpu.Revision != texture.Revision)
            {
                fixed (byte* pixels = texture.Pixels) Rl.Raylib.UpdateTexture(gpu.Texture, pixels);
                gpu.Revision = texture.Revision;
            }
            return gpu.Texture.Id;
        }

        Rl.Texture2D uploaded;
        // Pinning is needed only during the load, which copies the pixels to the GPU.
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Rl.Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = Rl.PixelFormat.UncompressedR8G8B8A8,
            };
            uploaded = Rl.Raylib.LoadTextureFromImage(image);
        }
        Rl.Raylib.SetTextureFilter(uploaded, Rl.TextureFilter.Bilinear);
        Rl.Raylib.SetTextureWrap(uploaded, Rl.TextureWrap.Clamp);
        gpu = new UploadedTexture(this, uploaded, texture.Revision);
        texture.HostData = gpu;
        _uploads.Add((texture, gpu));
        return uploaded.Id;
    }

    private void ReleaseDestroyedTextures()
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = _uploads.Count - 1; i >= 0; i--)
        {
            var (texture, gpu) = _uploads[i];
            // A copy stays only while its texture lives and still points to it; one replaced in
            // HostData is unloaded as well.
            if (texture.IsAlive && texture.HostData == gpu) continue;
            Rl.Raylib.UnloadTexture(gpu.Texture);
            if (texture.HostData == gpu) texture.HostData = null;
            _uploads.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        DisposeTargets();
        _shaders.Dispose();
        foreach (var (texture, gpu) in _uploads)
        {
            Rl.Raylib.UnloadTexture(gpu.Texture);
            // Clears only this device's own handle, leaving one set by another device in place.
            if (texture.HostData == gpu) texture.HostData = null;
        }
        _uploads.Clear();
        _fonts.Dispose();
    }

    private static Rl.Color ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Rl.Color(r, g, b, a);
    }

    private sealed class UploadedTexture(RaylibDevice owner, Rl.Texture2D texture, int revision)
    {
        public RaylibDevice Owner { get; } = owner;
        public Rl.Texture2D Texture { get; } = texture;
        /// <summary>
        /// The texture revision whose pixels were last sent to the GPU.
        /// </summary>
        public int Revision { get; set; } = revision;
    }
}
