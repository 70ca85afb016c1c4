/*
 * Runs the basic effect and the radial blur features on a headless host and checks the render
 * commands they record. Each test creates the host, gives the feature its shader settings,
 * installs it through QualitySettings.RenderPipeline, adds a camera and usually a volume, and only
 * then steps frames. Volume values reach the commands through the feature's pass and its material.
 * Recorded reads the outcome back from the shared static RenderPipelineLog, so a test that
 * compares two phases has to clear that log between them.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Framework.Tests.Support;
using FrameWork;
using Game;

namespace Framework.Tests.Render;

public class EffectFeatureTests
{
    /// <summary>
    /// A pass cannot sample the target it is writing to, so one frame of the basic effect is two
    /// blits: the picture out to a temporary target, then back through the material. A two-frame
    /// run expects this pair twice.
    /// </summary>
    private const string Copy = "blit CameraTarget -> _TempTarget";
    private const string Back = "blit _TempTarget -> CameraTarget via BasicEffect pass 0";

    private static Camera AddCamera(bool postProcessing)
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.RenderPostProcessing = postProcessing;
        return camera;
    }

    private static VolumeProfile AddVolume()
    {
        // Callers add effect components to the returned profile after the volume already holds it,
        // so the tests rely on the volume seeing later changes to this same object.
        var profile = new VolumeProfile();
        new SceneObject("volume").AddComponent<Volume>().Profile = profile;
        return profile;
    }

    /// <summary>
    /// Matches the buffer name exactly and keeps execution order. The result covers all logged
    /// frames since the last clear, so stepping twice doubles a steady list.
    /// </summary>
    private static List<string> Recorded(string buffer) =>
        RenderPipelineLog.Executed.Where(c => c.Buffer == buffer).Select(c => c.Command.ToString()).ToList();

    /// <summary>
    /// The enable switch alone decides whether the blits run: the third row has grey and invert
    /// both off and still expects them. Without a shader, two frames give three errors, the missing
    /// shader once and the failed material twice.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, bool, bool, string[], string[]> BasicCases => new()
    {
        // post-processing, volume, enable override, grey, invert, shader -> commands (two frames), error lines
        { true, true, true, true, false, true, new[] { Copy, Back, Copy, Back }, Array.Empty<string>() },
        { true, true, true, false, true, true, new[] { Copy, Back, Copy, Back }, Array.Empty<string>() },
        { true, true, true, false, false, true, new[] { Copy, Back, Copy, Back }, Array.Empty<string>() },
        { true, true, false, true, true, true, Array.Empty<string>(), Array.Empty<string>() }, // enable switch not overridden: default off
        { false, true, true, true, true, true, Array.Empty<string>(), Array.Empty<string>() }, // the camera keeps its picture
        { true, false, true, true, true, true, Array.Empty<string>(), new[] { "BasicEffectVolume组件获取失败 ", "BasicEffectVolume组件获取失败 " } },
        { true, true, true, true, true, false, Array.Empty<string>(), new[] { "没有指定Shader", "材质初始化失败", "材质初始化失败" } },
    };

    [Theory]
    [MemberData(nameof(BasicCases))]
    public void Grey_and_invert_run_as_the_camera_and_its_volume_say(bool postProcessing, bool volume, bool enableOverride, bool grey, bool invert,
        bool shader, string[] commands, string[] errors)
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var feature = new BasicEffectRenderFeature();
        // The shader is assigned before the renderer receives the feature, so it is already there
        // whenever the feature builds its material.
        if (shader) feature.settings.shader = EffectShaders.CreateGreyInvertShader();
        QualitySettings.RenderPipeline = new RenderPipelineAsset(new ScriptableRenderer(new ScriptableRendererFeature[] { feature }));
        Assert.Equal("BasicEffect", feature.Name);
        AddCamera(postProcessing);
        if (volume)
        {
            // Assigning Value without Override leaves the parameter marked as not overridden. The
            // volume then contributes nothing for it and the effect keeps its default, off,
            // although the stored value is true.
            var v = AddVolume().Add<BasicEffectVolume>();
            if (enableOverride) v.enableEffect.Override(true);
            else v.enableEffect.Value = true;
            v.colroGray.Override(grey);
            v.invertColor.Override(invert);
        }

        host.Step(2);
        // The same buffer also carries the temporary target commands, so only the blits are
        // compared here; the allocation has its own check below.
        Assert.Equal(commands, Recorded("Basic Effects").Where(c => c.StartsWith("blit")));
        Assert.Equal(errors, log.TextsOf(LogType.Error));
        // The material is read only in rows that expect blits, because the row without a shader
        // never gets a usable one.
        if (commands.Length > 0)
        {
            var mat = feature.Pass!.Material!;
            // The switches reach the shader as floats: grey on with invert off reads back as (1,
            // 0).
            Assert.Equal((grey ? 1f : 0f, invert ? 1f : 0f), (mat.GetFloat("_ColorGray"), mat.GetFloat("_InvertColor")));
            Assert.Contains("getTemporaryRT _TempTarget 1280x720 depth 0 DefaultHDR Bilinear", Recorded("Basic Effects"));
            // Taken every frame, given back every frame.
            Assert.Equal(2, Recorded("FrameCleanup").Count(c => c == "releaseTemporaryRT _TempTarget"));
        }
    }

    [Fact]
    public void Radial_blur_copies_down_through_the_blur_and_back_with_the_volume_values()
    {
        // Neither side divides evenly by the down-sampling of 3 set below, which pins the
        // rounding: 1001 / 3 gives 333 and 500 / 3 gives 166, both rounded down.
        using var host = new HeadlessHost(width: 1001, height: 500);
        var feature = new RadialBlurRenderFeature { Name = "Listed as something else" };
        feature.settings.shader = EffectShaders.CreateRadialBlurShader();
        QualitySettings.RenderPipeline = new RenderPipelineAsset(new ScriptableRenderer(new ScriptableRendererFeature[] { feature }));
        // The lookup has to find the feature as "RadialBlur" even though its Name was set to other
        // text above.
        Assert.Same(feature, RenderPipe.GetRenderFeature(QualitySettings.RenderPipeline.DefaultRenderer, "RadialBlur"));
        AddCamera(postProcessing: true);
        var v = AddVolume().Add<RadialBlurVolume>();
        v.enableEffect.Override(true);
        v.X.Override(0.25f);
        v.Y.Override(0.75f);
        // 40 and -2 are deliberately out of range. The material reads back 10 for _Loop and 0 for
        // _Blur, so both are clamped on the way, while 0.25 and 0.75 arrive unchanged.
        v.BlurTimes.Override(40);
        v.BlurRange.Override(-2f);
        v.RTDownSampling.Override(3);

        host.Step();
        // The whole list is compared, so order counts: both targets are taken before use, the
        // picture shrinks into Temp1, the blur writes a full-size _BlurTex, and a plain copy
        // brings it back.
        Assert.Equal(new[]
        {
            "getTemporaryRT Temp1 333x166 depth 0 DefaultHDR Bilinear",
            "getTemporaryRT _BlurTex 1001x500 depth 0 Point",
            "blit CameraTarget -> Temp1",
            "blit Temp1 -> _BlurTex via RadialBlur pass 0",
            "blit _BlurTex -> CameraTarget",
        }, Recorded("Radial Blur Effects"));
        var mat = feature.Pass!.Material!;
        Assert.Equal((10f, 0.25f, 0.75f, 0f), (mat.GetFloat("_Loop"), mat.GetFloat("_X"), mat.GetFloat("_Y"), mat.GetFloat("_Blur")));
        Assert.Equal(new[] { "releaseTemporaryRT Temp1", "releaseTemporaryRT _BlurTex" }, Recorded("FrameCleanup"));

        v.enableEffect.Override(false);
        // The log accumulates across frames, so without this clear the commands of the first frame
        // would make the empty checks below fail. A disabled effect takes no targets and so has
        // none to release.
        RenderPipelineLog.Clear();
        host.Step();
        Assert.Empty(Recorded("Radial Blur Effects"));
        Assert.Empty(Recorded("FrameCleanup"));
    }

    [Fact]
    public void Radial_blur_on_a_camera_smaller_than_its_divisor_asks_for_one_pixel()
    {
        // Integer division by the down-sampling of 4 gives 2 / 4 = 0 and 3 / 4 = 0. A target needs
        // at least one pixel each way, so the request has to be raised to 1x1.
        using var host = new HeadlessHost(width: 2, height: 3);
        var feature = new RadialBlurRenderFeature();
        feature.settings.shader = EffectShaders.CreateRadialBlurShader();
        QualitySettings.RenderPipeline = new RenderPipelineAsset(new ScriptableRenderer(new ScriptableRendererFeature[] { feature }));
        AddCamera(postProcessing: true);
        var v = AddVolume().Add<RadialBlurVolume>();
        v.enableEffect.Override(true);
        v.RTDownSampling.Override(4);
        host.Step();
        Assert.Contains("getTemporaryRT Temp1 1x1 depth 0 DefaultHDR Bilinear", Recorded("Radial Blur Effects"));
    }

    [Fact]
    public void Radial_blur_without_its_volume_logs_every_frame_and_records_nothing()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var feature = new RadialBlurRenderFeature();
        feature.settings.shader = EffectShaders.CreateRadialBlurShader();
        QualitySettings.RenderPipeline = new RenderPipelineAsset(new ScriptableRenderer(new ScriptableRendererFeature[] { feature }));
        AddCamera(postProcessing: true);
        // No volume was added, so the component lookup fails in both frames and each one logs its
        // own error.
        host.Step(2);
        Assert.Equal(new[] { "获取组件失败", "获取组件失败" }, log.TextsOf(LogType.Error));
        Assert.Empty(Recorded("Radial Blur Effects"));
    }

    [Fact]
    public void A_steady_effect_keeps_its_pool_over_a_hundred_frames()
    {
        using var host = new HeadlessHost();
        var effect = new BasicEffectRenderFeature();
        effect.settings.shader = EffectShaders.CreateGreyInvertShader();
        var radial = new RadialBlurRenderFeature();
        radial.settings.shader = EffectShaders.CreateRadialBlurShader();
        QualitySettings.RenderPipeline = new RenderPipelineAsset(new ScriptableRenderer(new ScriptableRendererFeature[] { effect, radial }));
        AddCamera(postProcessing: true);
        var profile = AddVolume();
        profile.Add<BasicEffectVolume>().enableEffect.Override(true);
        var r = profile.Add<RadialBlurVolume>();
        r.enableEffect.Override(true);
        r.RTDownSampling.Override(2);
        host.Step();
        int made = host.Recorder.Targets.Created;
        // One target for the basic effect (_TempTarget) and two for the radial blur (Temp1 and
        // _BlurTex).
        Assert.Equal(3, made);
        host.Step(100);
        // After a hundred more frames the pool has created nothing new and holds nothing back. A
        // missed release would show in Held, and a descriptor that changed between frames would
        // show in Created.
        Assert.Equal((made, made, 0), (host.Recorder.Targets.Created, host.Recorder.Targets.Count, host.Recorder.Targets.Held));
    }
}
