using Engine;
using Engine.Rendering;

namespace FrameWork;

/// <summary>
/// The live blur behind a modal window: when a shot is requested its pass blurs the camera's picture
/// into <see cref="Settings.blurRt"/>, a quarter-size texture the global mask reads.
/// </summary>
public sealed class GlassBlurRenderPassFeature : ScriptableRendererFeature
{
    public sealed class Settings
    {
        public RenderPassEvent renderEvent = RenderPassEvent.BeforeRenderingPostProcessing;
        public int layerMask = -1;
        public Material? blurMat;
        public string textureName = string.Empty;
        public string cmdName = string.Empty;
        public string passName = string.Empty;
        public RenderTexture? blurRt;
    }

    private GlassBlurRenderPass? m_ScriptablePass;
    private RenderTargetHandle dest;
    public Settings settings = new();

    public GlassBlurRenderPassFeature(string name = "GlassBlurRenderPassFeature") => Name = name;

    /// <summary>The blur result (made by <see cref="Create"/> when the settings have none).</summary>
    public RenderTexture? blurRt => settings.blurRt;

    public GlassBlurRenderPass? Pass => m_ScriptablePass;

    public override void Create()
    {
        if (settings.blurRt == null)
            settings.blurRt = new RenderTexture(Math.Max(1, Screen.Width / 4), Math.Max(1, Screen.Height / 4), 0) { Name = "GlassBlurRt" };
        m_ScriptablePass = new GlassBlurRenderPass(settings) { PassEvent = settings.renderEvent };
    }

    /// <summary>Hands changed settings to the pass again.</summary>
    public void Apply() => m_ScriptablePass?.Apply(settings);

    public override void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData renderingData)
    {
        if (m_ScriptablePass == null) return;
        dest = RenderTargetHandle.CameraTarget;
        m_ScriptablePass.Setup(renderer.CameraColorTarget, dest);
        renderer.EnqueuePass(m_ScriptablePass);
    }

    // The blur texture outlives the feature's disposal: it belongs to the settings.
    protected override void Dispose(bool disposing) { }
}
