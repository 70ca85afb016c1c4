using System.Numerics;
using Engine.Rendering;
using Rl = Raylib_cs;

namespace Engine.Hosting.Window;

/// <summary>
/// The GPU side of the render pipeline: render targets (the frame, cameras' textures, pooled
/// temporaries), blits through shader passes, global shader values. Raylib's texture modes do not
/// nest, so exactly one target is bound at a time and every switch ends the previous one.
/// </summary>
public sealed partial class RaylibDevice
{
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    private readonly RaylibShaders _shaders = new();
    private readonly RenderTargetTable<GpuTarget> _temporaries = new(CreateTarget, static t => t.Unload());
    private readonly List<(RenderTexture Texture, GpuTarget Gpu)> _textureTargets = new();
    private readonly Dictionary<string, Vector4> _globalVectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RenderTargetIdentifier> _globalTextures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private GpuTarget? _frame;
    private GpuTarget? _bound;
    private bool _boundScaled;
    private Camera? _camera;
    private GpuTarget? _cameraTarget;
    // A pass's own target (its render texture) for the draws up to the next "setRenderTarget".
    private GpuTarget? _passTarget;
    private GpuTarget? _scratch;
    private bool _inFrame;

    /// <summary>Temporary targets made so far (a steady frame makes none).</summary>
    public int TemporaryTargetsCreated => _temporaries.Created;

    public void BeginCamera(Camera camera)
    {
        _camera = camera;
        _cameraTarget = camera.TargetTexture.Alive() ? TargetOf(camera.TargetTexture!) : _frame;
        if (_cameraTarget == null) return;
        Bind(_cameraTarget, scaled: true);
        if (camera.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox)
            Rl.Raylib.ClearBackground(ToRaylib(camera.BackgroundColor));
    }

    public void EndCamera(Camera camera)
    {
        _temporaries.ReleaseAll();
        _passTarget = null;
        _camera = null;
        _cameraTarget = null;
        if (_inFrame && _frame != null) Bind(_frame, scaled: false);
        else Unbind();
    }

    public void Execute(string buffer, PipelineCommand command)
    {
        switch (command.Op)
        {
            case PipelineOp.GetTemporaryRT:
                _temporaries.Get(command.Dest.NameId, command.Descriptor, command.Filter);
                break;
            case PipelineOp.ReleaseTemporaryRT:
                _temporaries.Release(command.Dest.NameId);
                break;
            case PipelineOp.SetGlobalVector:
                _globalVectors[command.Property!] = command.Vector;
                break;
            case PipelineOp.SetGlobalTexture:
                _globalTextures[command.Property!] = command.Source;
                break;
            case PipelineOp.SetRenderTarget:
                _passTarget = command.Dest.Texture.Alive() ? TargetOf(command.Dest.Texture!) : null;
                break;
            case PipelineOp.ClearRenderTarget:
                EnsureDrawTarget();
                Rl.Rlgl.DrawRenderBatchActive();
                var c = command.Vector;
                Rl.Raylib.ClearBackground(ToRaylib(new Color(c.X, c.Y, c.Z, c.W)));
                break;
            case PipelineOp.Blit:
                Blit(command.Source, command.Dest, command.Material, command.Pass);
                break;
        }
    }

    /// <summary>Draws the next quads into the camera's target again after a blit bound another.</summary>
    private void EnsureDrawTarget()
    {
        var target = _passTarget ?? _cameraTarget ?? _frame;
        if (target != null && (_bound != target || !_boundScaled)) Bind(target, scaled: true);
    }

    private void BindFrame(int width, int height)
    {
        if (_frame == null || _frame.Width != width || _frame.Height != height)
        {
            _frame?.Unload();
            _frame = CreateTarget(new RenderTextureDescriptor(width, height), FilterMode.Point);
        }
        Bind(_frame, scaled: true);
    }

    /// <summary>
    /// Binds a target. Scaled, engine screen pixels map onto it (a camera texture of another size);
    /// otherwise its own pixels are the units (blits).
    /// </summary>
    private void Bind(GpuTarget target, bool scaled)
    {
        if (_bound == target && _boundScaled == scaled) return;
        if (_bound != null) Rl.Raylib.EndTextureMode();
        Rl.Raylib.BeginTextureMode(target.Rt);
        _bound = target;
        _boundScaled = scaled;
        // Mirrored quads (negative scale) must still show.
        Rl.Rlgl.DisableBackfaceCulling();
        // Alpha adds up towards opaque, so translucent UI over the frame leaves it opaque.
        Rl.Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rl.Raylib.BeginBlendMode(Rl.BlendMode.CustomSeparate);
        if (scaled && (target.Width != Screen.Width || target.Height != Screen.Height) && Screen.Width > 0 && Screen.Height > 0)
            Rl.Rlgl.Scalef((float)target.Width / Screen.Width, (float)target.Height / Screen.Height, 1f);
    }

    private void Unbind()
    {
        if (_bound == null) return;
        Rl.Raylib.EndTextureMode();
        _bound = null;
    }

    /// <summary>Copies the frame to the back buffer, blending off, the right way up.</summary>
    private void Present()
    {
        if (_frame == null) return;
        Rl.Raylib.ClearBackground(Rl.Color.Black);
        Copy(_frame.Rt.Texture.Id, Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight(), null, null);
    }

    private void Blit(RenderTargetIdentifier source, RenderTargetIdentifier dest, Material? material, int pass)
    {
        var src = Resolve(source);
        var dst = Resolve(dest);
        if (src == null || dst == null) return;
        if (src == dst)
        {
            // A target cannot be read while it is written: go through a scratch copy.
            if (_scratch == null || _scratch.Width != src.Width || _scratch.Height != src.Height)
            {
                _scratch?.Unload();
                _scratch = CreateTarget(new RenderTextureDescriptor(src.Width, src.Height), FilterMode.Bilinear);
            }
            Bind(_scratch, scaled: false);
            PlainCopy(src, _scratch);
            src = _scratch;
        }
        Bind(dst, scaled: false);
        if (!material.Alive())
        {
            PlainCopy(src, dst);
            return;
        }
        var passes = material!.Shader.Passes;
        if (pass >= passes.Count)
        {
            Report($"blit: {material.Name} has no pass {pass}; copied plainly");
            Copy(src.Rt.Texture.Id, dst.Width, dst.Height, null, null);
            return;
        }
        for (int i = pass < 0 ? 0 : pass; i < (pass < 0 ? passes.Count : pass + 1); i++)
            Copy(src.Rt.Texture.Id, dst.Width, dst.Height, _shaders.Get(material.Shader, passes[i]), material);
    }

    /// <summary>
    /// A copy without a program. Between targets of one size every pixel lands on a texel centre, so
    /// point sampling gives the same picture as bilinear, only cheaper.
    /// </summary>
    private void PlainCopy(GpuTarget src, GpuTarget dst)
    {
        if (src.Width == dst.Width && src.Height == dst.Height && FramebufferCopy.TryCopy(src.Rt.Id, dst.Rt.Id, src.Width, src.Height, _bound?.Rt.Id ?? 0)) return;
        bool sameSize = src.Width == dst.Width && src.Height == dst.Height && src.Filter != FilterMode.Point;
        if (sameSize) Rl.Raylib.SetTextureFilter(src.Rt.Texture, Rl.TextureFilter.Point);
        Copy(src.Rt.Texture.Id, dst.Width, dst.Height, null, null);
        if (sameSize) Rl.Raylib.SetTextureFilter(src.Rt.Texture, Rl.TextureFilter.Bilinear);
    }

    /// <summary>One full-target quad, blending off; through a compiled pass when given (a failed one copies plainly).</summary>
    private void Copy(uint sourceTexture, int width, int height, RaylibShaders.Program? program, Material? material)
    {
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableColorBlend();
        if (program != null)
        {
            Rl.Raylib.BeginShaderMode(program.Shader);
            BindUniforms(program, material);
        }
        Span<Vector2> corners = stackalloc Vector2[] { new(0, 0), new(0, height), new(width, height), new(width, 0) };
        Quad(corners, Color.White, sourceTexture, new Rect(0, 0, 1, 1), height);
        if (program != null) Rl.Raylib.EndShaderMode();
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableColorBlend();
    }

    /// <summary>Sets the pass's uniforms: the global values first, then the material's own floats, vectors and textures.</summary>
    private unsafe void BindUniforms(RaylibShaders.Program program, Material? material)
    {
        foreach (var (name, value) in _globalVectors) SetVector(program, name, value);
        foreach (var (name, id) in _globalTextures)
            if (Resolve(id) is { } target) SetTexture(program, name, target.Rt.Texture);
        if (material == null) return;
        foreach (var (name, value) in material.Floats)
        {
            int loc = program.Location(name);
            float v = value;
            if (loc >= 0) Rl.Raylib.SetShaderValue(program.Shader, loc, &v, Rl.ShaderUniformDataType.Float);
        }
        foreach (var (name, value) in material.Vectors) SetVector(program, name, value);
        foreach (var (name, texture) in material.Textures)
        {
            if (!texture.Alive()) continue;
            int loc = program.Location(name);
            if (loc < 0) continue;
            switch (texture)
            {
                case RenderTexture rt:
                    SetTexture(program, name, TargetOf(rt).Rt.Texture);
                    break;
                case Texture2D image:
                    Rl.Rlgl.SetUniformSampler(loc, Upload(image));
                    break;
            }
        }
    }

    private static unsafe void SetVector(RaylibShaders.Program program, string name, Vector4 value)
    {
        int loc = program.Location(name);
        if (loc >= 0) Rl.Raylib.SetShaderValue(program.Shader, loc, &value, Rl.ShaderUniformDataType.Vec4);
    }

    private static void SetTexture(RaylibShaders.Program program, string name, Rl.Texture2D texture)
    {
        int loc = program.Location(name);
        if (loc >= 0) Rl.Raylib.SetShaderValueTexture(program.Shader, loc, texture);
    }

    private GpuTarget? Resolve(RenderTargetIdentifier id)
    {
        if (id.Texture != null) return id.Texture.IsAlive ? TargetOf(id.Texture) : null;
        if (id.NameId == RenderTargetIdentifier.CameraTarget.NameId) return _cameraTarget ?? _frame;
        if (_temporaries.TryGet(id.NameId, out var target)) return target;
        Report($"blit: no temporary target {id} was requested; the copy is skipped");
        return null;
    }

    /// <summary>The GPU target of a render texture, made on first use and remade when its size changes.</summary>
    private GpuTarget TargetOf(RenderTexture texture)
    {
        if (texture.HostData is GpuTarget gpu && gpu.Owner == this) return gpu;
        gpu = CreateTarget(texture.Descriptor, texture.FilterMode);
        gpu.Owner = this;
        texture.HostData = gpu;
        _textureTargets.Add((texture, gpu));
        // A texture nobody rendered into yet reads as transparent black.
        var previous = _bound;
        bool scaled = _boundScaled;
        Bind(gpu, scaled: false);
        Rl.Raylib.ClearBackground(new Rl.Color(0, 0, 0, 0));
        if (previous != null) Bind(previous, scaled);
        else Unbind();
        return gpu;
    }

    private void ReleaseDestroyedTargets()
    {
        for (int i = _textureTargets.Count - 1; i >= 0; i--)
        {
            var (texture, gpu) = _textureTargets[i];
            if (texture.IsAlive && texture.HostData == gpu) continue;
            gpu.Unload();
            if (texture.HostData == gpu) texture.HostData = null;
            _textureTargets.RemoveAt(i);
        }
    }

    private void DisposeTargets()
    {
        Unbind();
        _temporaries.Clear();
        foreach (var (texture, gpu) in _textureTargets)
        {
            gpu.Unload();
            if (texture.HostData == gpu) texture.HostData = null;
        }
        _textureTargets.Clear();
        _scratch?.Unload();
        _frame?.Unload();
        _scratch = _frame = null;
    }

    private void Report(string problem)
    {
        if (_reported.Add(problem)) Log.Error(problem);
    }

    private static GpuTarget CreateTarget(RenderTextureDescriptor d, FilterMode filter)
    {
        var rt = Rl.Raylib.LoadRenderTexture(Math.Max(1, d.Width), Math.Max(1, d.Height));
        Rl.Raylib.SetTextureFilter(rt.Texture, filter == FilterMode.Point ? Rl.TextureFilter.Point : Rl.TextureFilter.Bilinear);
        Rl.Raylib.SetTextureWrap(rt.Texture, Rl.TextureWrap.Clamp);
        return new GpuTarget(rt, filter);
    }

    /// <summary>A render target on the GPU; its rows run bottom-up like the engine's textures.</summary>
    private sealed class GpuTarget(Rl.RenderTexture2D rt, FilterMode filter)
    {
        public Rl.RenderTexture2D Rt { get; } = rt;
        public FilterMode Filter { get; } = filter;
        public int Width => Rt.Texture.Width;
        public int Height => Rt.Texture.Height;
        public RaylibDevice? Owner { get; set; }
        private bool _unloaded;

        public void Unload()
        {
            if (_unloaded) return;
            _unloaded = true;
            Rl.Raylib.UnloadRenderTexture(Rt);
        }
    }
}
