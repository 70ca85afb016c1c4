/*
 * Builds the launch scene on a headless host and checks it without a real window. Clicks are sent
 * at screen positions, and the results are read from the scene's message, the recorded draw
 * commands and the world rectangles. Each test creates the host first, since the scene is built
 * and stepped inside it. The camera test also starts the window manager, with and without the
 * launch scene.
 */
using Client.Launch;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using FrameWork;

namespace EndToEnd.Tests;

/// <summary>The launch scene on the headless host: its layout, what it draws and how its button answers.</summary>
public sealed class LaunchSceneTests
{
    [Fact]
    public void Button_click_changes_the_text_and_a_click_elsewhere_does_not()
    {
        using var host = new HeadlessHost(width: 1280, height: 720);
        var screen = LaunchScene.Build();
        // A frame has to run before the recorder holds any draw commands.
        host.Step();
        Assert.Contains(host.Recorder.LastFrame, c => c.Kind == "text" && c.Text == LaunchScene.Greeting);

        // Five pixels inside the panel's corner: on the panel but off the button, so the greeting
        // must stay.
        host.Click(LaunchScene.PanelRect.XMin + 5, LaunchScene.PanelRect.YMin + 5);
        Assert.Equal(LaunchScene.Greeting, screen.Message);

        var button = LaunchScene.ButtonRect.Center;
        host.Click(button.X, button.Y);
        // The second click shows that clicks are counted, as the text expected below is the one
        // for 2.
        host.Click(button.X, button.Y);
        Assert.Equal(LaunchScene.ClickedText(2), screen.Message);
        Assert.Contains(host.Recorder.LastFrame, c => c.Kind == "text" && c.Text == LaunchScene.ClickedText(2));
    }

    [Fact]
    public void Layout_covers_the_published_areas_on_a_screen_of_the_reference_size()
    {
        // The screen has the reference size, so the canvas does not scale and the rectangles
        // compare exactly.
        using var host = new HeadlessHost(width: 1280, height: 720);
        LaunchScene.Build();
        host.Step();
        Assert.Equal(LaunchScene.PanelRect, RectOf("UIRoot/Panel"));
        Assert.Equal(LaunchScene.TextRect, RectOf("UIRoot/Panel/Message"));
        Assert.Equal(LaunchScene.ButtonRect, RectOf("UIRoot/Panel/Button"));
        Assert.NotNull(SceneObject.Find("UIRoot")!.GetComponent<Canvas>());
    }

    [Theory]
    [InlineData(true)]   // the launch scene's UI root
    [InlineData(false)]  // the built-in "UIRoot" the window manager loads when the scene has none
    public void A_camera_cut_stacks_the_client_ui_camera_on_the_given_camera(bool launchScene)
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost(width: 1280, height: 720);
        if (launchScene) LaunchScene.Build();
        var init = UIManager.instance.Init();
        // Initialisation advances as the host steps, so it is polled rather than waited on. Result
        // is read only after completion and therefore cannot block.
        Assert.True(host.RunUntil(() => init.IsCompleted, 100) && init.Result);
        var ui = UIManager.instance.uiCamera!;
        var battle = new SceneObject("BattleCamera");
        battle.AddComponent<Camera>();

        Utils.CutCamera(battle, "", "");
        host.Step();
        Assert.Equal(CameraRenderType.Overlay, ui.RenderType);
        // Compares the whole stack, so a missing, doubled or additional camera fails.
        Assert.Equal(new[] { ui }, battle.GetComponent<Camera>()!.Stack);
        Assert.Empty(log.Errors);
    }

    private static Rect RectOf(string path) => SceneObject.Find(path)!.RectTransform!.WorldRect;
}
