/*
 * Copies the camera's colour to a smaller texture, blurs it through a material and writes it back.
 * Create builds the pass from the settings, and AddRenderPasses enqueues that same pass for
 * rendering. Execute reads the volume again on each run and goes on to Render only when the effect
 * is active. Render takes two temporary targets, which FrameCleanup gives back, with _holdsTargets
 * linking the two.
 */
using Engine;
using Engine.Rendering;

namespace FrameWork;

/// <summary>A full-screen zoom blur around a centre point, driven by the camera's <see cref="RadialBlurVolume"/>.</summary>
public sealed class RadialBlurRenderFeature : ScriptableRendererFeature
{
    public const string FeatureName = "RadialBlur";

    public sealed class Settings
    {
        public RenderPassEvent renderPassEvent = RenderPassEvent.BeforeRenderingPostProcessing;
        public Shader? shader;
    }

    public Settings settings = new();
    private RadialBlurPass? radialBlurPass;

    public RadialBlurPass? Pass => radialBlurPass;

    public override void Create()
    {
        Name = FeatureName;
        // The event and shader are read only here, so a later change to settings reaches the pass
        // only through another Create.
        radialBlurPass = new RadialBlurPass(settings.renderPassEvent, settings.shader);
    }

    public override void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData renderingData)
    {
        if (radialBlurPass != null) renderer.EnqueuePass(radialBlurPass);
    }
}

public sealed class RadialBlurPass : ScriptableRenderPass
{
    private static readonly string RenderTag = "Radial Blur Effects";
    private static readonly int Temp1Id = Shader.PropertyToID("Temp1");
    private static readonly int BlurTexId = Shader.PropertyToID("_BlurTex");

    private RadialBlurVolume? volume;
    private readonly Material? mat;
    private RenderTargetIdentifier BlurTex;
    private RenderTargetIdentifier Temp1;
    /// <summary>
    /// True from the moment Render requests its targets until FrameCleanup releases them.
    /// </summary>
    private bool _holdsTargets;

    public RadialBlurPass(RenderPassEvent evt, Shader? shader)
    {
        PassEvent = evt;
        mat = EffectPass.MakeMaterial(shader);
    }

    public Material? Material => mat;

    public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData)
    {
        if (!EffectPass.MayRun(mat, renderingData)) return;
        volume = VolumeManager.Instance.Stack.GetComponent<RadialBlurVolume>();
        if (!volume.Alive())
        {
            Log.Error("获取组件失败");
            return;
        }
        if (!volume!.IsActive()) return;
        var cmd = CommandBufferPool.Get(RenderTag);
        Render(cmd, ref renderingData);
        context.ExecuteCommandBuffer(cmd);
        CommandBufferPool.Release(cmd);
    }

    private void Render(CommandBuffer cmd, ref RenderingData renderingData)
    {
        var source = renderingData.CameraData.Renderer?.CameraColorTarget ?? RenderTargetIdentifier.CameraTarget;
        var descriptor = renderingData.CameraData.CameraTargetDescriptor;
        // The blur writes only colour, so its full-size target needs no depth buffer.
        descriptor.DepthBufferBits = 0;
        var v = volume!;
        mat!.SetFloat("_Loop", v.BlurTimes.Value);
        mat.SetFloat("_X", v.X.Value);
        mat.SetFloat("_Y", v.Y.Value);
        mat.SetFloat("_Blur", v.BlurRange.Value);
        // The parameter is clamped to 1 to 4, so the division below cannot be by zero: 1920 pixels
        // at 4 give 480, and 3 pixels at 4 give 0, raised to 1.
        int divisor = v.RTDownSampling.Value;
        // A camera smaller than the divisor would ask for a target of no pixels.
        cmd.GetTemporaryRT(Temp1Id, Math.Max(1, descriptor.Width / divisor), Math.Max(1, descriptor.Height / divisor), 0, FilterMode.Bilinear,
            RenderTextureFormat.DefaultHDR);
        cmd.GetTemporaryRT(BlurTexId, descriptor);
        _holdsTargets = true;
        BlurTex = new RenderTargetIdentifier(BlurTexId);
        Temp1 = new RenderTargetIdentifier(Temp1Id);
        // The source is both input and final output, so the blur goes through separate textures:
        // shrink into Temp1, blur with material pass 0 into the full-size BlurTex, then copy back.
        cmd.Blit(source, Temp1);
        cmd.Blit(Temp1, BlurTex, mat, 0);
        cmd.Blit(BlurTex, source);
    }

    // Both targets are taken every frame the blur runs; they go back here rather than piling up.
    public override void FrameCleanup(CommandBuffer cmd)
    {
        // Execute can return before taking targets, and then there is nothing to release.
        if (!_holdsTargets) return;
        cmd.ReleaseTemporaryRT(Temp1Id);
        cmd.ReleaseTemporaryRT(BlurTexId);
        _holdsTargets = false;
    }
}
