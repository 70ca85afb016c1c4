/*
 * Checks how windows get their sorting depth, their mask request and their options, and how the
 * splash screen's wait handle times out. Each test builds its own UiFixture, registers a template
 * under a window's uiName, and only then shows or creates the window through Await. Depth changes
 * reach the canvas during later frames, so a test sets a level, calls Step, and reads SortingOrder
 * afterwards. The template's build callback stands in for authored content: it shapes the root
 * object before the window code sees it.
 */
using Engine;
using Engine.UI;
using FrameWork;

namespace Framework.Tests.UI;

public class WindowTests
{
    [Fact]
    public void Canvas_order_of_the_template_becomes_the_depth()
    {
        // The template's order of 101 reaches depthLevel as MessageBox, while defaultDepth stays
        // at Scene. Reading the canvas therefore sets the current level only, and a reset to the
        // default would not return to 101.
        using var ui = new UiFixture();
        ui.AddWindow(PlainWindow.uiName, build: r => { var c = r.GetComponent<Canvas>()!; c.OverrideSorting = true; c.SortingOrder = 101; });
        var w = ui.Await(ui.Manager.Show<PlainWindow>())!;
        Assert.Equal(EDepthLevel.MessageBox, w.depthLevel);
        Assert.Equal(EDepthLevel.Scene, w.defaultDepth);
    }

    [Fact]
    public void Child_depth_adds_the_parent_level()
    {
        using var ui = new UiFixture();
        // Child0 and Grand each get a canvas of their own, because every level of the window chain
        // needs one to carry its sorting order.
        ui.AddWindow(PlainWindow.uiName, childNodes: 1, build: r =>
        {
            var child = r.Transform.Find("Child0")!.SceneObject;
            child.AddComponent<Canvas>();
            var grand = SceneObject.CreateUI("Grand", child.Transform);
            grand.AddComponent<Canvas>();
        });
        var top = ui.Await(ui.Manager.Show<PlainWindow>())!;
        top.depthLevel = EDepthLevel.SecondDlg;
        // The nodes are chained top, mid, leaf through the second argument. That parent link, not
        // the scene hierarchy alone, is what GetRoot follows back to top.
        var mid = NodeBase.CreateChild<PlainWindow2>(top.GetChildObject("Child0")!, top);
        mid.depthLevel = EDepthLevel.MainWnd;
        var leaf = NodeBase.CreateChild<OtherWindow>(top.GetChildObject("Child0/Grand")!, mid);
        leaf.depthLevel = EDepthLevel.Layer0;
        ui.Step(3);
        // The canvas order and the global depth are different sums: 19 against 28 for the same
        // leaf, 9 apart. Code that needs one must not read the other.
        Assert.Equal(19, leaf.canvas!.SortingOrder);
        Assert.Equal((EDepthLevel)28, leaf.globalDepth);
        Assert.Same(top, leaf.GetRoot());
    }

    [Fact]
    public void Depth_setters_mark_the_depth_bit_only_on_change()
    {
        using var ui = new UiFixture();
        // The template has no canvas, so the one found after the first Step must have been added
        // by the depth update.
        ui.AddWindow(PlainWindow.uiName, canvas: false);
        var w = ui.Await(ui.Manager.Show<PlainWindow>())!;
        w.depthLevel = EDepthLevel.MainWnd;
        ui.Step();
        Assert.NotNull(w.canvas); // a parentless window at depth 8 got a canvas and a raycaster
        Assert.NotNull(w.gameObject!.GetComponent<GraphicRaycaster>());
        Assert.Equal(8, w.canvas!.SortingOrder);
        // The order is zeroed by hand as a probe: it returns to 8 only if a depth update really
        // runs. Assigning the level already held leaves it at 0, while
        // SetDepthWithoutSettingDefault with that same level writes 8 again.
        w.canvas.SortingOrder = 0;
        w.depthLevel = EDepthLevel.MainWnd;
        ui.Step();
        Assert.Equal(0, w.canvas.SortingOrder);
        w.SetDepthWithoutSettingDefault(EDepthLevel.MainWnd);
        ui.Step();
        Assert.Equal(8, w.canvas.SortingOrder);
        // LayerTop becomes the current level but not the default, so the reset goes back to
        // MainWnd, which the plain depthLevel setter stored as the default earlier.
        w.SetDepthWithoutSettingDefault(EDepthLevel.LayerTop);
        w.ResetDepthToDefault();
        ui.Step();
        Assert.Equal(EDepthLevel.MainWnd, w.depthLevel);
    }

    [Fact]
    public void Hidden_window_waits_for_its_sorting_order_until_shown()
    {
        using var ui = new UiFixture();
        ui.AddWindow(PlainWindow.uiName);
        var w = ui.Await(ui.Manager.Show<PlainWindow>(visible: false))!;
        // The level is accepted while the window is hidden, yet three frames leave the canvas at
        // 0. The pending change is kept, not dropped, and shows up as 10 once the window is
        // active.
        w.depthLevel = EDepthLevel.ThirdDlg;
        ui.Step(3);
        Assert.Equal(0, w.canvas!.SortingOrder);
        w.SetActive(true);
        ui.Step(2);
        Assert.Equal(10, w.canvas.SortingOrder);
    }

    [Fact]
    public void Mask_requests_without_preset_colours_use_the_default_colour()
    {
        using var ui = new UiFixture();
        ui.AddWindow(PlainWindow.uiName);
        var w = ui.Await(ui.Manager.Show<PlainWindow>())!;
        w.blockMaskParam = new BlockMaskParam { color = new Color(0, 0, 0, 0) };
        Assert.Null(w.blockMaskParam); // equal to the all-zero request: nothing changes
        // Red is asked for, but the stored request carries UIGlobalMask.defaultColor: the colour
        // passed here does not survive.
        w.blockMaskParam = BlockMaskParam.AC(Color.Red);
        Assert.Equal(UIGlobalMask.defaultColor, w.blockMaskParam!.Value.color);
        w.blockMaskParam = null;
        Assert.Null(w.blockMaskParam);
        var quiet = ui.Await(NodeBase.Create<PlainWindow2>(default));
        Assert.Null(quiet); // no template
    }

    /// <summary>
    /// The flag decides when the holder's options take effect. With false they are in place as soon
    /// as Create finishes; with true the window still reads Scene until it is managed and frames
    /// have run.
    /// </summary>
    [Theory]
    [InlineData(false, "awake")]
    [InlineData(true, "start")]
    public void Setting_holder_applies_in_awake_or_in_start(bool inStart, string when)
    {
        using var ui = new UiFixture();
        ui.AddWindow(PlainWindow.uiName, build: r =>
        {
            var holder = r.AddComponent<UISettingHolder>();
            holder.setting.enableDepthLevel = true;
            holder.setting.depthLevel = EDepthLevel.MessageBox;
            // The offset is added to the level: MessageBox is what an order of 101 gives in the
            // canvas test, and one less lands on MessageBoxLow.
            holder.setting.depthOffset = -1;
            holder.setting.applySettingInStart = inStart;
        });
        var w = ui.Await(NodeBase.Create<PlainWindow>(default))!;
        Assert.Equal(when == "awake" ? EDepthLevel.MessageBoxLow : EDepthLevel.Scene, w.depthLevel);
        // Create alone does not hand the window to the manager, so it is managed here before
        // stepping. Both cases must end at the same level, with the default moved along with it.
        ui.Manager.ManageNode(w);
        ui.Step(2);
        Assert.Equal(EDepthLevel.MessageBoxLow, w.depthLevel);
        Assert.Equal(EDepthLevel.MessageBoxLow, w.defaultDepth);
    }

    [Fact]
    public void Setting_holder_from_a_template_text_applies_and_keeps_its_unnamed_defaults()
    {
        using var ui = new UiFixture();
        const string json = """
            { "name": "PlainWindow", "layer": 5, "transform": { "anchorMin": [0, 0], "anchorMax": [1, 1] },
              "components": [
                { "type": "Engine.UI.Canvas" }, { "type": "Engine.UI.Image" },
                { "type": "FrameWork.UISettingHolder", "fields": { "setting": {
                    "enableBlockMaskSetting": true,
                    "blockMaskSetting": { "colorState": "UiBlur", "color": [0, 0, 1, 0.5] },
                    "enableDepthLevel": true, "depthLevel": "MessageBox", "depthOffset": -1 } } } ] }
            """;
        ui.Templates[PlainWindow.uiName] = ObjectTemplate.Parse(json, PlainWindow.uiName);
        // Checked right after parsing, so an unknown type, field or enum name that is logged there
        // is caught before the window is created.
        Assert.DoesNotContain(ui.Log.Lines, l => l.Type is LogType.Error or LogType.Warning);
        var w = ui.Await(NodeBase.Create<PlainWindow>(default))!;

        var setting = w.gameObject!.GetComponent<UISettingHolder>()!.setting;
        Assert.Equal(new Color(0, 0, 1, 0.5f), setting.blockMaskSetting.color);
        // The text names neither applyBlockMaskColor nor fadeTime, so true and -1 are the values
        // the setting classes start with. Reading a nested object must fill in the named fields
        // and leave the others alone.
        Assert.True(setting.applyBlockMaskColor);
        Assert.Equal(-1f, setting.blockMaskSetting.fadeTime);
        Assert.Equal(EDepthLevel.MessageBoxLow, w.depthLevel);
        Assert.Equal(MaskColorState.UiBlur, w.blockMaskParam!.Value.colorState);
    }

    [Fact]
    public void Setting_holder_without_options_warns()
    {
        using var ui = new UiFixture();
        ui.AddWindow(PlainWindow.uiName, build: r => r.AddComponent<UISettingHolder>());
        var w = ui.Await(NodeBase.Create<PlainWindow>(default))!;
        Assert.Contains(ui.Log.TextsOf(LogType.Warning), t => t.EndsWith("上的UISettingHolder没有应用任何选项, 如不需要应该删除"));
        Assert.Equal(EDepthLevel.Scene, w.depthLevel);
    }

    [Fact]
    public void Splash_handle_times_out_after_four_seconds_and_rearms()
    {
        // Frames of 0.25 s make the limit exact, since the step has no rounding in binary: 15
        // frames are 3.75 s and the handle still waits, and the 16th reaches 4 s and ends it.
        using var ui = new UiFixture(frameStep: 0.25f);
        ui.AddWindow(UISplash.uiName);
        var splash = ui.Await(ui.Manager.Show<UISplash>())!;
        Assert.False(splash.isTryPlayBgm);
        var handle = splash.Display();
        ui.Step(15);
        Assert.True(handle.MoveNext());
        ui.Step(1);
        Assert.False(handle.MoveNext());
        Assert.True(handle.isTimeout);
        // Display hands back the same handle instead of a new one and restarts its wait, so the
        // earlier timeout flag is cleared for whoever still holds it.
        Assert.Same(handle, splash.Display());
        Assert.True(handle.MoveNext());
        Assert.False(handle.isTimeout);
    }
}
