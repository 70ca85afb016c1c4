/*
 * Checks how the UI camera gets onto the stack of the camera that draws the scene, and how other
 * cameras get onto the UI camera's stack. AppendOverlay sits on the UI camera and looks for a main
 * camera every frame while reloadOverlay is true, or is told the camera directly through
 * CutCamera, which can also load blend settings. BindToUICamera does the reverse for extra cameras
 * and checks once per enabling. Both work on the frame loop, so the tests step the engine before
 * reading a stack.
 */
using Engine;
using Engine.Rendering;
using FrameWork;
using Framework.Tests.Foundation;
using Framework.Tests.Resources;
using Framework.Tests.Support;
using Platform.CameraRig;

namespace Framework.Tests.Render;

public class CameraStackTests
{
    /// <summary>
    /// Puts a camera on its own new object. With the default tag it is not found as the main
    /// camera, so tests pass MainCameraTag where it should be.
    /// </summary>
    private static Camera NewCamera(string name, string tag = "Untagged", Transform? parent = null)
    {
        var so = new SceneObject(name) { Tag = tag };
        if (parent != null) so.Transform.SetParent(parent, false);
        return so.AddComponent<Camera>();
    }

    [Fact]
    public void The_ui_camera_joins_whatever_main_camera_appears_and_rechecks_after_scene_changes()
    {
        using var run = new EngineRun();
        var ui = NewCamera("Camera");
        var overlay = ui.SceneObject.AddComponent<AppendOverlay>();

        // No main camera: checking every frame, nothing changes.
        run.Step(2);
        Assert.True(overlay.reloadOverlay);
        Assert.Equal(CameraRenderType.Base, ui.RenderType);

        // A main camera shows up: stacked once, settled.
        var main = NewCamera("Main", Camera.MainCameraTag);
        run.Step();
        Assert.Equal(CameraRenderType.Overlay, ui.RenderType);
        Assert.Equal(new[] { ui }, main.Stack);
        Assert.False(overlay.reloadOverlay);

        // A scene notification while already stacked: checking again, the stack stays as it is.
        SceneManager.SetActiveScene(SceneManager.CreateScene("Other"));
        run.Step(2);
        Assert.True(overlay.reloadOverlay);
        Assert.Equal(new[] { ui }, main.Stack);

        // A new main camera after the old one went away gets the UI camera.
        EngineObject.Destroy(main.SceneObject);
        run.Step();
        // reloadOverlay was left true by the scene change above, so the overlay is still searching
        // and picks up this camera on the next frame.
        var next = NewCamera("Main2", Camera.MainCameraTag);
        run.Step();
        Assert.Equal(new[] { ui }, next.Stack);
        Assert.False(overlay.reloadOverlay);
    }

    [Fact]
    public void The_ui_camera_as_main_camera_never_enters_its_own_stack()
    {
        using var run = new EngineRun();
        var ui = NewCamera("Camera", Camera.MainCameraTag);
        var overlay = ui.SceneObject.AddComponent<AppendOverlay>();
        run.Step(2);
        Assert.Empty(ui.Stack);
        Assert.Equal(CameraRenderType.Base, ui.RenderType);
        Assert.True(overlay.reloadOverlay);

        // Cutting to the UI camera itself still turns it into an overlay but must not add it to
        // its own stack.
        overlay.CutCamera(ui, "", "");
        Assert.Empty(ui.Stack);
        Assert.Equal(CameraRenderType.Overlay, ui.RenderType);
    }

    [Fact]
    public void A_cut_stacks_the_camera_and_loads_the_blends_onto_the_main_cameras_brain()
    {
        using var run = new EngineRun();
        var blends = CameraBlendSettings.FromJson("""{"blends": [{"from": "Near", "to": "*", "style": "Cut"}]}""", "Blends");
        // The blends are registered under the path that the resource manager builds for this pair
        // of names, so the cut below finds them by name.
        TestAssets.ByPath[ResourceManager.GetAssetPath("CameraRig", "Blends")] = blends;
        TestAssets.Install();
        var ui = NewCamera("Camera");
        var overlay = ui.SceneObject.AddComponent<AppendOverlay>();
        var battle = NewCamera("Battle");

        using var log = new LogCapture();
        // An empty bundle name means stacking without loading: no log line appears. The stack
        // changes within the call, and battle needs no main camera tag.
        overlay.CutCamera(battle, "", "Blends");
        Assert.Equal(new[] { ui }, battle.Stack);
        Assert.False(overlay.reloadOverlay);
        Assert.Empty(log.Lines);

        // The second cut to the same camera must not stack the UI camera twice. This time the
        // blends are loaded, which takes frames, hence the steps before the brain is checked.
        overlay.CutCamera(battle, "CameraRig", "Blends");
        Assert.Equal(new[] { ui }, battle.Stack);
        run.Step(3);
        Assert.Equal(new[] { "LoadCameraRigBlends _brainAbName = CameraRig, _brainConfigName = Blends", "LoadCameraRigBlends Success" }, log.TextsOf(LogType.Log));
        var brain = battle.GetComponent<CameraBrain>()!;
        Assert.Same(blends, brain.CustomBlends);
        // The JSON gives no time, and the definition comes out with 2 seconds.
        Assert.Equal(new CustomBlend("Near", "*", new CameraBlendDefinition(CameraBlendStyle.Cut, 2f)), blends.CustomBlends.Single());
        // The loaded resource stays in resList until OnUnload empties it, so skipping OnUnload
        // would keep it held.
        Assert.Single(overlay.resList);
        overlay.OnUnload();
        Assert.Empty(overlay.resList);
    }

    /// <summary>
    /// One row for each kind of refusal: text that is not JSON, an unknown style, an empty camera
    /// name and a negative time.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"blends": [{"from": "A", "to": "B", "style": "Wobble"}]}""")]
    [InlineData("""{"blends": [{"from": "", "to": "B"}]}""")]
    [InlineData("""{"blends": [{"from": "A", "to": "B", "time": -1}]}""")]
    public void Malformed_blend_settings_are_refused(string json) =>
        Assert.Throws<InvalidDataException>(() => CameraBlendSettings.FromJson(json, "bad"));

    [Fact]
    public void Bound_cameras_join_the_ui_stack_once_per_enabling_while_it_is_a_base_camera()
    {
        using var run = new EngineRun();
        var rootSo = new SceneObject("UIRoot");
        var ui = NewCamera("Camera", parent: rootSo.Transform);
        var extra = NewCamera("Blur", parent: rootSo.Transform);
        var bind = extra.SceneObject.AddComponent<BindToUICamera>();
        run.Step();
        Assert.Equal(new[] { extra }, ui.Stack);
        // Switching the object off and on makes the binding look again. The camera is already
        // stacked, so the second look must not add a duplicate.
        extra.SceneObject.SetActive(false);
        extra.SceneObject.SetActive(true);
        run.Step();
        Assert.Equal(new[] { extra }, ui.Stack);

        // A UI camera that is an overlay when looked at is not looked at again until re-enabled.
        ui.Stack.Clear();
        ui.RenderType = CameraRenderType.Overlay;
        extra.SceneObject.SetActive(false);
        extra.SceneObject.SetActive(true);
        // This frame uses up the one look of the new enabling while the UI camera is an overlay.
        // Turning it back into a base camera afterwards therefore changes nothing.
        run.Step();
        ui.RenderType = CameraRenderType.Base;
        run.Step();
        Assert.Empty(ui.Stack);
        // Toggling the component alone also counts as a new enabling, and with a base camera the
        // binding succeeds.
        bind.Enabled = false;
        bind.Enabled = true;
        run.Step();
        Assert.Equal(new[] { extra }, ui.Stack);
    }
}
