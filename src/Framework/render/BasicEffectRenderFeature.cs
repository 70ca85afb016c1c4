/*
 * Adds one full-screen pass that redraws the camera's colour target through the effect material.
 * Create builds the pass from the settings, AddRenderPasses hands it the current renderer and
 * queues it, and Execute reads the blended volume and records the blits. FrameCleanup then returns
 * the temporary target that Execute took.
 */
using Engine;
using Engine.Rendering;

namespace FrameWork;

/// <summary>Turns the camera's picture grey, inverts it, or both, as its <see cref="BasicEffectVolume"/> says.</summary>
public sealed class BasicEffectRenderFeature : ScriptableRendererFeature
{
    public const string FeatureName = "BasicEffect";

    public sealed class Settings
    {
        public RenderPassEvent renderPassEvent = RenderPassEvent.BeforeRenderingPostProcessing;
        public Shader? shader;
    }

    public Settings settings = new();
    private CustomRenderPass? scriptablePass;

    public CustomRenderPass? Pass => scriptablePass;

    /// <summary>
    /// The event and shader are read from the settings only here, so later changes to them take
    /// effect at the next Create.
    /// </summary>
    public override void Create()
    {
        Name = FeatureName;
        scriptablePass = new CustomRenderPass(settings.renderPassEvent, settings.shader);
    }

    public override void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData renderingData)
    {
        if (scriptablePass == null) return;
        // Must come before Execute, which takes its colour target from this renderer.
        scriptablePass.Setup(renderer);
        renderer.EnqueuePass(scriptablePass);
    }

    public sealed class CustomRenderPass : ScriptableRenderPass
    {
        private static readonly string k_RenderTag = "Basic Effects";
        private static readonly int TempTargetId = Shader.PropertyToID("_TempTarget");

        private BasicEffectVolume? volume;
        private readonly Material? mat;
        private ScriptableRenderer? currentTarget;
        /// <summary>
        /// True from taking the temporary target until FrameCleanup, so frames in which Execute
        /// returned early release nothing.
        /// </summary>
        private bool _holdsTarget;

        public CustomRenderPass(RenderPassEvent evt, Shader? shader)
        {
            PassEvent = evt;
            // Without a shader this logs an error and stays null; MayRun then stops every Execute.
            mat = EffectPass.MakeMaterial(shader);
        }

        public Material? Material => mat;

        public void Setup(ScriptableRenderer renderer) => currentTarget = renderer;

        public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData)
        {
            if (!EffectPass.MayRun(mat, renderingData)) return;
            volume = VolumeManager.Instance.Stack.GetComponent<BasicEffectVolume>();
            if (!volume.Alive())
            {
                Log.Error(string.Format("{0}组件获取失败 ", nameof(BasicEffectVolume)));
                return;
            }
            // Checked before a command buffer is fetched, so an inactive effect takes neither a
            // buffer nor a target.
            if (!volume!.IsActive()) return;

            var cmd = CommandBufferPool.Get(k_RenderTag);
            // Prefers the renderer given to Setup, then the camera data's renderer, and lastly the
            // camera target itself.
            var source = (currentTarget ?? renderingData.CameraData.Renderer)?.CameraColorTarget ?? RenderTargetIdentifier.CameraTarget;
            // The switches travel as 0 or 1 because GreyInvertFragment tests them against 0.5.
            // With both on, pure red becomes grey 0.299 and then 0.701.
            mat!.SetFloat("_ColorGray", volume.colroGray.Value ? 1f : 0f);
            mat.SetFloat("_InvertColor", volume.invertColor.Value ? 1f : 0f);
            var camera = renderingData.CameraData.CameraTargetDescriptor;
            cmd.GetTemporaryRT(TempTargetId, camera.Width, camera.Height, 0, FilterMode.Bilinear, RenderTextureFormat.DefaultHDR);
            _holdsTarget = true;
            var temp = new RenderTargetIdentifier(TempTargetId);
            // The picture is copied out first because a draw cannot reliably sample the texture it
            // is writing to; the second blit applies the material on the way back.
            cmd.Blit(source, temp);
            cmd.Blit(temp, source, mat, 0);
            // The commands must be submitted before the buffer returns to the pool, where it can
            // be reused.
            context.ExecuteCommandBuffer(cmd);
            CommandBufferPool.Release(cmd);
        }

        // The target is taken every frame the effect runs; it goes back here rather than piling up.
        public override void FrameCleanup(CommandBuffer cmd)
        {
            if (!_holdsTarget) return;
            cmd.ReleaseTemporaryRT(TempTargetId);
            _holdsTarget = false;
        }
    }
}
