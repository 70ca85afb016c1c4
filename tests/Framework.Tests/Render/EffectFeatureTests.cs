/*
 * Checks the commands that the grey/invert and radial blur render features record, without drawing
 * a picture. A test creates a HeadlessHost, puts its features into the render pipeline through
 * QualitySettings, adds a camera and usually a volume with overridden values, then steps frames.
 * The helpers at the top build expected PipelineCommand values and pick recorded ones by buffer
 * name, so whole sequences can be compared. Effect work is recorded under the effect's own buffer,
 * but temporary targets are released under "FrameCleanup".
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
    private static readonly RenderTargetIdentifier CameraTarget = RenderTargetIdentifier.CameraTarget;

    private static RenderTargetIdentifier Temporary(string name) => new(Shader.PropertyToID(name));

    /// <summary>
    /// The defaults, no material and pass -1, stand for a plain copy; an effect copy names its
    /// material and pass 0.
    /// </summary>
    private static PipelineCommand Blit(RenderTargetIdentifier source, RenderTargetIdentifier dest, Material? material = null, int pass = -1) =>
        new(PipelineOp.Blit, source, dest, material, pass);

    private static PipelineCommand GetTemporary(string name, int width, int height, FilterMode filter, RenderTextureFormat format = RenderTextureFormat.Default) =>
        new(PipelineOp.GetTemporaryRT, Dest: Temporary(name), Descriptor: new RenderTextureDescriptor(width, height, 0, format), Filter: filter);

    private static PipelineCommand Release(string name) => new(PipelineOp.ReleaseTemporaryRT, Dest: Temporary(name));

    private static Camera AddCamera(bool postProcessing)
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.RenderPostProcessing = postProcessing;
        return camera;
    }

    private static VolumeProfile AddVolume()
    {
        var profile = new VolumeProfile();
        new SceneObject("volume").AddComponent<Volume>().Profile = profile;
        return profile;
    }

    /// <summary>
    /// Keeps the recorded order and gathers the commands of all frames since the recorder was last
    /// cleared.
    /// </summary>
    private static List<PipelineCommand> Recorded(HeadlessHost host, string buffer) =>
        host.Recorder.Pipeline.Where(c => c.Buffer == buffer).Select(c => c.Command).ToList();

    /// <summary>
    /// Two frames run per case, which sets the error counts: a missing volume logs once a frame,
    /// while a missing shader logs once when the feature is set up and its missing material once a
    /// frame, three lines in all. The third row shows that an enabled effect copies even with grey
    /// and invert both off.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, bool, bool, bool, string[]> BasicCases => new()
    {
        // post-processing, volume, enable override, grey, invert, shader -> copies through the effect (two frames), error lines
        { true, true, true, true, false, true, true, Array.Empty<string>() },
        { true, true, true, false, true, true, true, Array.Empty<string>() },
        { true, true, true, false, false, true, true, Array.Empty<string>() },
        { true, true, false, true, true, true, false, Array.Empty<string>() }, // enable switch not overridden: default off
        { false, true, true, true, true, true, false, Array.Empty<string>() }, // the camera keeps its picture
        { true, false, true, true, true, true, false, new[] { "BasicEffectVolume组件获取失败 ", "BasicEffectVolume组件获取失败 " } },
        { true, true, true, true, true, false, false, new[] { "没有指定Shader", "材质初始化失败", "材质初始化失败" } },
    };

    [Theory]
    [MemberData(nameof(BasicCases))]
    public void Grey_and_invert_run_as_the_camera_and_its_volume_say(bool postProcessing, bool volume, bool enableOverride, bool grey, bool invert,
        bool shader, bool copies, string[] errors)
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var feature = new BasicEffectRenderFeature();
        if (shader) feature.settings.shader = EffectShaders.CreateGreyInvertShader();
        QualitySettings.RenderPipeline = new RenderPipelineAsset(new ScriptableRenderer(new ScriptableRendererFeature[] { feature }));
        Assert.Equal("BasicEffect", feature.Name);
        AddCamera(postProcessing);
        if (volume)
        {
            var v = AddVolume().Add<BasicEffectVolume>();
            if (enableOverride) v.enableEffect.Override(true);
            else v.enableEffect.Value = true;
            v.colroGray.Override(grey);
            v.invertColor.Override(invert);
        }

        host.Step(2);
        var blits = Recorded(host, "Basic Effects").Where(c => c.Op == PipelineOp.Blit).ToList();
        Assert.Equal(errors, log.TextsOf(LogType.Error));
        if (!copies)
        {
            Assert.Empty(blits);
            return;
        }
        var mat = feature.Pass!.Material!;
        var temp = Temporary("_TempTarget");
        // The camera's picture is copied out first and then drawn back through the material, so no
        // blit reads and writes the same target. The two stepped frames must give this pair twice.
        var frame = new[] { Blit(CameraTarget, temp), Blit(temp, CameraTarget, mat, 0) };
        Assert.Equal(frame.Concat(frame), blits);
        Assert.Equal((grey ? 1f : 0f, invert ? 1f : 0f), (mat.GetFloat("_ColorGray"), mat.GetFloat("_InvertColor")));
        Assert.Contains(GetTemporary("_TempTarget", 1280, 720, FilterMode.Bilinear, RenderTextureFormat.DefaultHDR), Recorded(host, "Basic Effects"));
        // Taken every frame, given back every frame.
        Assert.Equal(2, Recorded(host, "FrameCleanup").Count(c => c == Release("_TempTarget")));
    }

    [Fact]
    public void Radial_blur_copies_down_through_the_blur_and_back_with_the_volume_values()
    {
        using var host = new HeadlessHost(width: 1001, height: 500);
        // The changed Name must not matter: the lookup below still finds the feature as
        // "RadialBlur".
        var feature = new RadialBlurRenderFeature { Name = "Listed as something else" };
        feature.settings.shader = EffectShaders.CreateRadialBlurShader();
        QualitySettings.RenderPipeline = new RenderPipelineAsset(new ScriptableRenderer(new ScriptableRendererFeature[] { feature }));
        Assert.Same(feature, RenderPipe.GetRenderFeature(QualitySettings.RenderPipeline.DefaultRenderer, "RadialBlur"));
        AddCamera(postProcessing: true);
        var v = AddVolume().Add<RadialBlurVolume>();
        v.enableEffect.Override(true);
        v.X.Override(0.25f);
        v.Y.Override(0.75f);
        // Both values lie outside the range the effect accepts: 40 passes arrive in the material
        // as a _Loop of 10, and a range of -2 as a _Blur of 0.
        v.BlurTimes.Override(40);
        v.BlurRange.Override(-2f);
        v.RTDownSampling.Override(3);

        host.Step();
        var mat = feature.Pass!.Material!;
        // With a divisor of 3, Temp1 is 1001/3 by 500/3, cut down to 333 by 166 (rounding would
        // give 334 by 167). The blur is drawn into a second target at full camera size, and the
        // last copy back needs no material.
        Assert.Equal(new[]
        {
            GetTemporary("Temp1", 333, 166, FilterMode.Bilinear, RenderTextureFormat.DefaultHDR),
            GetTemporary("_BlurTex", 1001, 500, FilterMode.Point),
            Blit(CameraTarget, Temporary("Temp1")),
            Blit(Temporary("Temp1"), Temporary("_BlurTex"), mat, 0),
            Blit(Temporary("_BlurTex"), CameraTarget),
        }, Recorded(host, "Radial Blur Effects"));
        Assert.Equal((10f, 0.25f, 0.75f, 0f), (mat.GetFloat("_Loop"), mat.GetFloat("_X"), mat.GetFloat("_Y"), mat.GetFloat("_Blur")));
        Assert.Equal(new[] { Release("Temp1"), Release("_BlurTex") }, Recorded(host, "FrameCleanup"));

        v.enableEffect.Override(false);
        // The recorder still holds the first frame, so it is emptied before checking that a
        // disabled effect records nothing. The cleanup must be empty too, as no target was taken.
        host.Recorder.ClearPipeline();
        host.Step();
        Assert.Empty(Recorded(host, "Radial Blur Effects"));
        Assert.Empty(Recorded(host, "FrameCleanup"));
    }

    [Fact]
    public void Radial_blur_on_a_camera_smaller_than_its_divisor_asks_for_one_pixel()
    {
        using var host = new HeadlessHost(width: 2, height: 3);
        var feature = new RadialBlurRenderFeature();
        feature.settings.shader = EffectShaders.CreateRadialBlurShader();
        QualitySettings.RenderPipeline = new RenderPipelineAsset(new ScriptableRenderer(new ScriptableRendererFeature[] { feature }));
        AddCamera(postProcessing: true);
        var v = AddVolume().Add<RadialBlurVolume>();
        v.enableEffect.Override(true);
        // Whole-number division gives 2/4 = 0 and 3/4 = 0, and a target cannot have a zero side,
        // so each side is raised to 1.
        v.RTDownSampling.Override(4);
        host.Step();
        Assert.Contains(GetTemporary("Temp1", 1, 1, FilterMode.Bilinear, RenderTextureFormat.DefaultHDR), Recorded(host, "Radial Blur Effects"));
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
        host.Step(2);
        // The missing volume is reported once per frame, and the effect then stops before it takes
        // a target or copies.
        Assert.Equal(new[] { "获取组件失败", "获取组件失败" }, log.TextsOf(LogType.Error));
        Assert.Empty(Recorded(host, "Radial Blur Effects"));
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
        // The first frame makes three targets: _TempTarget for grey/invert, and Temp1 and _BlurTex
        // for the blur.
        Assert.Equal(3, made);
        host.Step(100);
        // After 100 more frames nothing new was created, the pool still has its three targets and
        // none is held. A target missed at cleanup would show up in the held count.
        Assert.Equal((made, made, 0), (host.Recorder.Targets.Created, host.Recorder.Targets.Count, host.Recorder.Targets.Held));
    }
}
