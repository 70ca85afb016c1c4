using Engine.Rendering;
using FrameWork;

namespace Client.Launch;

/// <summary>
/// The client's render pipeline. The default renderer lists the glass blur, the grey and invert
/// effect and the radial blur; the UI camera renders with it, so a glass shot is taken in the UI
/// camera's frame, over the scene and the UI below the mask. The scene renderer lists the two
/// effects only (the same features): a scene camera renders before the UI camera and must not take
/// the shot first.
/// </summary>
public static class LaunchPipeline
{
    public const string GlassBlurName = "GlassBlurRenderPassFeature";

    /// <summary>The renderer for scene cameras (<c>Camera.RendererIndex</c>).</summary>
    public const int SceneRendererIndex = 1;

    public static RenderPipelineAsset Install()
    {
        var glass = new GlassBlurRenderPassFeature(GlassBlurName);
        glass.settings.blurMat = new Material(GlassShaders.CreateBlurShader());
        glass.settings.cmdName = "GlassBlur";
        // The mask switches the glass on only for its live blur.
        glass.SetActive(false);
        var effect = new BasicEffectRenderFeature();
        effect.settings.shader = EffectShaders.CreateGreyInvertShader();
        var radial = new RadialBlurRenderFeature();
        radial.settings.shader = EffectShaders.CreateRadialBlurShader();
        var pipeline = new RenderPipelineAsset(
            new ScriptableRenderer(new ScriptableRendererFeature[] { glass, effect, radial }),
            new ScriptableRenderer(new ScriptableRendererFeature[] { effect, radial }));
        QualitySettings.RenderPipeline = pipeline;
        return pipeline;
    }
}
