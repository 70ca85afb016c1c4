/*
 * Drives the global mask window through a headless UiFixture and checks which window it sits
 * behind and how it looks. Setup chooses the device description and render pipeline first, then
 * registers the window templates, and only at its end has the manager create the mask, so those
 * choices are in place by then. ShowModal opens a window with a mask request, and the tests then
 * close, reopen, click or change windows and read the result from mask.current, mask.history, the
 * mask's material and the window layers. Frames have to be stepped between a change of a window's
 * active state and the check, because the manager does its work in the frame pump.
 */
using Platform;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using FrameWork;
using NativeApp;
using Platform.Device;

namespace Framework.Tests.UI;

public class GlobalMaskTests
{
    private static readonly Color Red = new(1, 0, 0, 0.8f);

    /// <summary>
    /// Installed by default, so that a blur look is not turned down for the device's grade.
    /// </summary>
    private sealed class HighEnd : ISystemInfoSource
    {
        public int ProcessorCount => 8;
        public string ProcessorType => "desk";
        public int SystemMemorySize => 16000;
        public int GraphicsMemorySize => 4000;
        public string GraphicsDeviceVendor => "Other";
        public string GraphicsDeviceName => "Big GPU";
    }

    /// <summary>
    /// Grades as the lowest device, on which a UI blur request falls back to the tint even though
    /// the glass feature is present.
    /// </summary>
    private sealed class LowEnd : ISystemInfoSource
    {
        public int ProcessorCount => 2;
        public string ProcessorType => "tiny";
        public int SystemMemorySize => 1000;
        public int GraphicsMemorySize => 0;
        public string GraphicsDeviceVendor => "Other";
        public string GraphicsDeviceName => "small";
    }

    /// <summary>
    /// Builds a fixture with the mask filed as a static window, loaded but still disabled. Without
    /// withGlass the pipeline has no blur feature, so both blur looks show as a tint. The caller
    /// owns the fixture and must dispose it, which also puts the device description back.
    /// </summary>
    private static UiFixture Setup(bool withGlass = false, bool lowEnd = false)
    {
        // A long frame keeps the fade sums short: a fade of 0.5 s takes ten frames.
        var ui = new UiFixture(frameStep: 0.05f);
        PlatformTestHooks.SystemInfoSource = lowEnd ? new LowEnd() : new HighEnd();
        if (withGlass)
        {
            var feature = new GlassBlurRenderPassFeature();
            feature.settings.blurMat = new Material(GlassShaders.CreateBlurShader());
            QualitySettings.RenderPipeline = new RenderPipelineAsset(new ScriptableRenderer(new ScriptableRendererFeature[] { feature }));
        }
        ui.AddWindow(UIGlobalMask.uiName, build: root =>
        {
            root.GetComponent<Image>()!.Color = new Color(0, 0, 0, 0.5f);
            root.AddComponent<GlassCtrl>();
        });
        ui.AddWindow(ModalA.uiName, build: Dialog);
        ui.AddWindow(ModalB.uiName, build: Dialog);
        ui.AddWindow(PlainWindow.uiName);
        ui.Await(ui.Manager.InitStatics<UIGlobalMask>());
        return ui;
    }

    /// <summary>A 200 x 200 dialog in the middle of the screen.</summary>
    private static void Dialog(SceneObject root)
    {
        var rt = root.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(200, 200);
    }

    /// <summary>
    /// Loads the window hidden, so that its depth and mask request are already set when
    /// SetActive(true) enables it; the mask would otherwise meet a window without a request. The
    /// two frames let the manager file and enable the window, after which callers can read
    /// mask.current.
    /// </summary>
    private static T ShowModal<T>(UiFixture ui, BlockMaskParam request, EDepthLevel depth) where T : UIBase, new()
    {
        var w = ui.Await(ui.Manager.Show<T>(visible: false))!;
        w.depthLevel = depth;
        w.blockMaskParam = request;
        w.SetActive(true);
        ui.Step(2);
        return w;
    }

    /// <summary>
    /// A window without a CanvasGroup counts as clickable, since nothing on it blocks the raycasts.
    /// </summary>
    private static bool TakesClicks(UIBase w) => w.gameObject!.GetComponent<CanvasGroup>()?.BlocksRaycasts ?? true;

    /// <summary>
    /// Walks the stack up and down: a plain window, then modal a, then modal b on top, then b and a
    /// closed in turn. At each stage the mask must sit behind the newest modal that is still open.
    /// </summary>
    [Fact]
    public void Mask_stack_follows_windows_as_they_open_and_close()
    {
        using var ui = Setup();
        var mask = ui.Manager.globalMask!;
        Assert.False(mask.enabled);
        var plain = ui.Await(ui.Manager.Show<PlainWindow>())!;
        ui.Step();
        var a = ShowModal<ModalA>(ui, BlockMaskParam.AC(Red), EDepthLevel.MainWnd);
        Assert.Same(a, mask.current.ui);
        Assert.True(mask.gameObject!.ActiveSelf);
        // The mask takes the depth just under its window and the sibling place just before it, so
        // nothing comes between the two. In Z the window goes to -11 and the mask to -10; a window
        // that loses the mask returns to 0.
        Assert.Equal(EDepthLevel.MainWnd - 1, mask.depthLevel);
        Assert.Equal(a.transform!.GetSiblingIndex() - 1, mask.transform!.GetSiblingIndex());
        Assert.Equal((-11f, -10f), (a.transform.LocalPosition.Z, mask.transform.LocalPosition.Z));
        // Only the masked window keeps its clicks; the plain window opened earlier is shut off.
        Assert.False(TakesClicks(plain));
        Assert.True(TakesClicks(a));

        // The masked window is drawn with the mask, on "UIFront"; the one below goes back to its own layer.
        int front = LayerNames.NameToLayer("UIFront"), own = mask.history[0].layer;
        Assert.Equal(front, a.gameObject!.Layer);
        var b = ShowModal<ModalB>(ui, BlockMaskParam.AC(Red), EDepthLevel.SecondDlg);
        Assert.Same(b, mask.current.ui);
        Assert.Equal(0f, a.transform.LocalPosition.Z);
        // The history includes the current window as well as those waiting below it, so two open
        // modals give two entries.
        Assert.Equal(2, mask.history.Count);
        Assert.Equal((own, front), (a.gameObject.Layer, b.gameObject!.Layer));

        // Closing the top window hands the mask back to a, which moves to the front layer again
        // while b gets its recorded layer back.
        b.SetActive(false);
        ui.Step();
        Assert.Same(a, mask.current.ui);
        Assert.Equal((front, own), (a.gameObject.Layer, b.gameObject.Layer));
        Assert.True(TakesClicks(plain)); // the disable resumed every window

        // With no entry left to fall back on, the mask switches its own object off.
        a.SetActive(false);
        ui.Step();
        Assert.Null(mask.current.ui);
        Assert.False(mask.gameObject!.ActiveSelf);
        Assert.Empty(mask.history);
    }

    /// <summary>
    /// When b closes, the mask falls back to a, whose scene object is gone, and masking it throws.
    /// The exception must be logged once and a's entry dropped, leaving the mask empty and off
    /// instead of stuck on a broken window.
    /// </summary>
    [Fact]
    public void A_window_that_cannot_be_masked_next_is_logged_dropped_and_passed_over()
    {
        using var ui = Setup();
        var mask = ui.Manager.globalMask!;
        var a = ShowModal<ModalA>(ui, BlockMaskParam.AC(Red), EDepthLevel.MainWnd);
        var b = ShowModal<ModalB>(ui, BlockMaskParam.AC(Red), EDepthLevel.SecondDlg);
        EngineObject.DestroyImmediate(a.gameObject!); // the window lives on without its object
        Assert.False(a.destroyed);

        b.SetActive(false);
        ui.Step();
        Assert.Single(ui.Log.Lines, l => l.Type == LogType.Exception);
        Assert.Empty(mask.history);
        Assert.Null(mask.current.ui);
        Assert.False(mask.gameObject!.ActiveSelf);

        b.SetActive(true); // the mask still works for the next window
        ui.Step(2);
        Assert.Same(b, mask.current.ui);
        Assert.True(mask.gameObject!.ActiveSelf);
    }

    /// <summary>
    /// Closing a window that is not on top removes its entry and leaves the current mask alone.
    /// When a opens again it goes on top although its depth level has not changed, so the stack
    /// follows the order of opening; closing it then uncovers b.
    /// </summary>
    [Fact]
    public void A_window_below_the_top_leaves_the_stack_only()
    {
        using var ui = Setup();
        var mask = ui.Manager.globalMask!;
        var a = ShowModal<ModalA>(ui, BlockMaskParam.AC(Red), EDepthLevel.MainWnd);
        var b = ShowModal<ModalB>(ui, BlockMaskParam.AC(Red), EDepthLevel.SecondDlg);
        a.SetActive(false);
        ui.Step();
        Assert.Same(b, mask.current.ui);
        Assert.Single(mask.history);
        a.SetActive(true);
        ui.Step(2);
        Assert.Same(a, mask.current.ui);
        a.SetActive(false);
        ui.Step();
        Assert.Same(b, mask.current.ui);
    }

    /// <summary>
    /// Opening and closing b twice must leave no second entry behind, and its layer must be the one
    /// recorded before the first masking, not the front layer it was moved to in between.
    /// </summary>
    [Fact]
    public void Reopened_window_is_subscribed_once_and_gets_its_layer_back()
    {
        using var ui = Setup();
        var mask = ui.Manager.globalMask!;
        var a = ShowModal<ModalA>(ui, BlockMaskParam.AC(Red), EDepthLevel.MainWnd);
        // the windows' own layer, as the mask recorded it before moving the masked window
        int layer = mask.history[0].layer;
        var b = ShowModal<ModalB>(ui, BlockMaskParam.UIBlur(), EDepthLevel.SecondDlg);
        b.SetActive(false);
        ui.Step();
        b.SetActive(true);
        ui.Step(2);
        b.SetActive(false);
        ui.Step();
        Assert.Same(a, mask.current.ui);
        Assert.Single(mask.history);
        Assert.Equal(layer, b.gameObject!.Layer);
        int disables = 0;
        // With the history cleared, closing a still raises its disabled event, and the handler
        // added here runs once.
        mask.ClearHistory();
        a.onDisabled += (_, _) => disables++;
        a.SetActive(false);
        ui.Step();
        Assert.Equal(1, disables);
    }

    /// <summary>
    /// Checks the curve early and at its end. After one frame the alpha is 0.8 * 0.1^2 = 0.008 and
    /// after two 0.8 * 0.2^2 = 0.032, so with the 0.01 margins the range runs from -0.002 to 0.042.
    /// A linear fade would already stand at 0.08 or 0.16 and fail.
    /// </summary>
    [Fact]
    public void Fade_follows_the_square_of_time()
    {
        using var ui = Setup();
        var mask = ui.Manager.globalMask!;
        var a = ShowModal<ModalA>(ui, BlockMaskParam.AC(new Color(0, 0, 0, 0.8f)).WithFadeTime(0.5f), EDepthLevel.MainWnd);
        // two frames of 0.05 s have run since the mask began: the alpha is 0.8 * (t / 0.5)^2
        float t = 0.05f;
        Assert.InRange(mask.image!.Color.A, 0.8f * (t / 0.5f) * (t / 0.5f) - 0.01f, 0.8f * (2 * t / 0.5f) * (2 * t / 0.5f) + 0.01f);
        // Ten more frames add 0.5 s, the whole fade time, so the alpha must have stopped at its
        // target.
        ui.Step(10);
        Assert.Equal(0.8f, mask.image.Color.A, 3);

        // The default block has a fade time of -1, which means no fade: the full colour is there
        // straight away.
        var b = ShowModal<ModalB>(ui, BlockMaskParam.DefaultBlock(), EDepthLevel.SecondDlg);
        Assert.Equal(UIGlobalMask.defaultColor, mask.image.Color);
        Assert.Same(b, mask.current.ui);
    }

    /// <summary>
    /// Covers the three outcomes of a click on the mask: the request's callback runs, a listener
    /// swallows the click, or the mask lets go of its window.
    /// </summary>
    [Fact]
    public void Clicks_on_the_mask_call_back_and_may_let_go()
    {
        using var ui = Setup();
        var mask = ui.Manager.globalMask!;
        int clicks = 0;
        var a = ShowModal<ModalA>(ui, BlockMaskParam.AC(Red, _ => clicks++), EDepthLevel.MainWnd);
        var data = new PointerEventData();
        mask.OnClickMask(data);
        Assert.Equal(1, clicks);
        Assert.Same(a, mask.current.ui);

        // A listener that returns true keeps the click from the callback. The point (50, 50) lies
        // well outside the 200 x 200 dialog centred on the 1280 x 720 screen, so the click reaches
        // the mask.
        mask.SetMaskListener((_, _, _) => true);
        ui.Host.Click(50, 50);
        Assert.Equal(1, clicks);
        mask.SetMaskListener(null);
        ui.Host.Click(50, 50);
        Assert.Equal(2, clicks);

        // Close-on-click releases the mask, not the window: the mask returns to a while b stays
        // active.
        var b = ShowModal<ModalB>(ui, BlockMaskParam.AC(Red).WithMaskCloseOnClick(), EDepthLevel.SecondDlg);
        mask.OnClickMask(data);
        Assert.Same(a, mask.current.ui);
        Assert.True(b.activeSelf);
    }

    /// <summary>
    /// Assigning a new request to the window that is masked now takes effect inside the setter, so
    /// the first checks need no frame step.
    /// </summary>
    [Fact]
    public void Changing_the_request_applies_at_once_without_a_new_fade()
    {
        using var ui = Setup(withGlass: true);
        var mask = ui.Manager.globalMask!;
        var a = ShowModal<ModalA>(ui, BlockMaskParam.AC(Red), EDepthLevel.MainWnd);
        Assert.True(mask.material!.GetShaderPassEnabled(GlassShaders.TintPass));
        a.blockMaskParam = BlockMaskParam.Blur().WithColor(Red).WithMaskCloseOnClick();
        Assert.Equal(MaskColorState.Blur, mask.current.colorState);
        // The close-on-click flag is not taken over by such a change; the current entry keeps the
        // value it had when the window was masked.
        Assert.False(mask.current.closeMaskOnClick);
        Assert.True(mask.material.GetShaderPassEnabled(GlassShaders.LiveBlurPass));
        Assert.False(mask.material.GetShaderPassEnabled(GlassShaders.TintPass));
        Assert.False(mask.image!.Enabled); // off until the first shot is taken
        Assert.True(mask.blurFeature!.IsActive);
        ui.Step(3);
        Assert.True(mask.image.Enabled);
        Assert.True(mask.gameObject!.GetComponent<GlassCtrl>()!.showGlass);

        // A masked window cannot give up its request. The null is refused with an error and the
        // earlier request stays.
        a.blockMaskParam = null;
        Assert.Contains(ui.Errors, e => e.EndsWith("遮罩状态不能修改遮罩参数"));
        Assert.NotNull(a.blockMaskParam);
    }

    [Theory]
    [InlineData(false, false)] // no glass feature: both blur looks fall back
    [InlineData(true, true)]   // lowest device grade: only the UI blur falls back, the live blur stays
    public void Blur_looks_fall_back_to_the_tint(bool withGlass, bool lowEnd)
    {
        using var ui = Setup(withGlass, lowEnd);
        var mask = ui.Manager.globalMask!;
        ShowModal<ModalA>(ui, BlockMaskParam.UIBlur(), EDepthLevel.MainWnd);
        Assert.True(mask.material!.GetShaderPassEnabled(GlassShaders.TintPass));
        Assert.False(mask.material.GetShaderPassEnabled(GlassShaders.SnapshotPass));
        Assert.Same(mask.material, mask.image!.Material);
        ShowModal<ModalB>(ui, BlockMaskParam.Blur(), EDepthLevel.SecondDlg);
        // With no glass the live blur becomes a tint too; with glass on the low device the tint
        // pass goes off and the live blur pass comes on.
        Assert.Equal(!withGlass, mask.material.GetShaderPassEnabled(GlassShaders.TintPass));
        Assert.Equal(withGlass, mask.material.GetShaderPassEnabled(GlassShaders.LiveBlurPass));
        // The low-performance message must appear exactly once, from the UI blur request; the live
        // blur request adds none.
        if (lowEnd) Assert.Equal(new[] { "低性能, 不使用UI遮罩" }, ui.Log.TextsOf(LogType.Log).Where(t => t.StartsWith("低性能")));
    }

    /// <summary>
    /// The masked window sits on the front layer while the blur camera renders once into the
    /// feature's blurRt. The camera is only borrowed for that shot, so afterwards it must be
    /// disabled and have no target texture.
    /// </summary>
    [Fact]
    public void Ui_blur_renders_a_snapshot_through_the_blur_camera()
    {
        using var ui = Setup(withGlass: true);
        var mask = ui.Manager.globalMask!;
        var a = ShowModal<ModalA>(ui, BlockMaskParam.UIBlur(), EDepthLevel.MainWnd);
        Assert.True(mask.material!.GetShaderPassEnabled(GlassShaders.SnapshotPass));
        Assert.Equal(LayerNames.NameToLayer("UIFront"), a.gameObject!.Layer);
        var blurCamera = SceneObject.Find("UIRoot/BlurCamera")!.GetComponent<Camera>()!;
        Assert.Contains(ui.Host.Recorder.Pipeline, c => c.Camera == blurCamera && c.Command.Op == PipelineOp.BeginCamera && c.Command.Dest.Texture == mask.blurFeature!.blurRt);
        Assert.False(blurCamera.Enabled);
        Assert.Null(blurCamera.TargetTexture);
    }

    /// <summary>
    /// WithColor takes channels from 0 to 255, so an alpha of 128 becomes 128 / 255, about 0.502. A
    /// request of none is null, and the modifier has to accept null and leave it so.
    /// </summary>
    [Fact]
    public void Mask_makers_and_modifiers()
    {
        var p = BlockMaskParam.AC(Color.White).WithColor(255, 0, 0, 128);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.color);
        Assert.Equal(-1f, BlockMaskParam.DefaultBlock().fadeTime);
        Assert.Null(BlockMaskParam.None());
        BlockMaskParam? none = null;
        BlockMaskParamExtension.AddCallback(ref none, _ => { });
        Assert.Null(none);
    }

    /// <summary>
    /// Black is painted on the image as a marker: if it survives, the mask was not told. The 20
    /// frames before it last 1 s, longer than the 0.3 s fade, so no running fade can paint over the
    /// marker. A changed fade time does count as a new request, and Red is then applied at once.
    /// </summary>
    [Fact]
    public void Same_request_twice_tells_the_mask_once()
    {
        using var ui = Setup();
        var mask = ui.Manager.globalMask!;
        var a = ShowModal<ModalA>(ui, BlockMaskParam.AC(Red).WithFadeTime(0.3f), EDepthLevel.MainWnd);
        ui.Step(20);
        mask.image!.Color = Color.Black;
        a.blockMaskParam = BlockMaskParam.AC(Red).WithFadeTime(0.3f).WithMaskCloseOnClick(); // differs only in close-on-click
        Assert.Equal(Color.Black, mask.image.Color);
        a.blockMaskParam = BlockMaskParam.AC(Red).WithFadeTime(0.2f);
        Assert.Equal(Red, mask.image.Color);
        Assert.Equal(0.2f, mask.current.fadeTime);
    }

    /// <summary>
    /// A window may close after the mask is gone. Its disable must then find no entry and bring
    /// nothing back as current.
    /// </summary>
    [Fact]
    public void Destroying_the_mask_clears_its_history()
    {
        using var ui = Setup();
        var mask = ui.Manager.globalMask!;
        var a = ShowModal<ModalA>(ui, BlockMaskParam.AC(Red), EDepthLevel.MainWnd);
        var material = mask.material!;
        mask.Destroy();
        Assert.False(material.IsAlive); // the mask's own material copy goes with it
        Assert.Empty(mask.history);
        a.SetActive(false);
        ui.Step(2);
        Assert.Null(mask.current.ui);
    }

    /// <summary>
    /// Only the depth level changes here, not the request. Within two frames the mask must move to
    /// the level under the new one, take the matching sorting order on its canvas and stay the
    /// sibling just before the window.
    /// </summary>
    [Fact]
    public void Mask_follows_a_depth_change_of_the_masked_window()
    {
        using var ui = Setup();
        var mask = ui.Manager.globalMask!;
        var a = ShowModal<ModalA>(ui, BlockMaskParam.AC(Red), EDepthLevel.MainWnd);
        a.depthLevel = EDepthLevel.MessageBox;
        ui.Step(2);
        Assert.Equal(EDepthLevel.MessageBoxLow, mask.depthLevel);
        Assert.Equal(100, mask.canvas!.SortingOrder);
        Assert.Equal(a.transform!.GetSiblingIndex() - 1, mask.transform!.GetSiblingIndex());
    }
}
