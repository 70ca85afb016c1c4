using Engine.Rendering;
using FrameWork;

namespace Client.Launch;

/// <summary>The client's render pipeline: one renderer listing the glass blur, the grey and invert effect and the radial blur.</summary>
public static class LaunchPipeline
{
    public const string GlassBlurName = "GlassBlurRenderPassFeature";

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
        var pipeline = new RenderPipelineAsset(new ScriptableRenderer(new ScriptableRendererFeature[] { glass, effect, radial }));
        QualitySettings.RenderPipeline = pipeline;
        return pipeline;
    }
}
