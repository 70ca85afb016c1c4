/*
 * Builds the launch scene on a headless host and checks it through the frame recorder, simulated
 * clicks and object lookups by path. Each test makes its own host before building the scene, then
 * steps a frame so that drawing and layout exist before anything is read. Expected texts and
 * rectangles come from the scene's own published values, so a layout change there moves the click
 * points as well.
 */
using Client.Launch;
using Engine;
using Engine.Hosting;
using Engine.UI;

namespace EndToEnd.Tests;

/// <summary>The launch scene on the headless host: its layout, what it draws and how its button answers.</summary>
public sealed class LaunchSceneTests
{
    [Fact]
    public void Button_click_changes_the_text_and_a_click_elsewhere_does_not()
    {
        using var host = new HeadlessHost(width: 1280, height: 720);
        var screen = LaunchScene.Build();
        host.Step();
        Assert.Contains(host.Recorder.LastFrame, c => c.Kind == "text" && c.Text == LaunchScene.Greeting);

        // Five units in from the panel's minimum corner is on the panel but must miss the button,
        // so the greeting has to stay.
        host.Click(LaunchScene.PanelRect.XMin + 5, LaunchScene.PanelRect.YMin + 5);
        Assert.Equal(LaunchScene.Greeting, screen.Message);

        var button = LaunchScene.ButtonRect.Center;
        host.Click(button.X, button.Y);
        // The second click shows that the text follows a running count and is not just switched
        // once.
        host.Click(button.X, button.Y);
        Assert.Equal(LaunchScene.ClickedText(2), screen.Message);
        Assert.Contains(host.Recorder.LastFrame, c => c.Kind == "text" && c.Text == LaunchScene.ClickedText(2));
    }

    [Fact]
    public void Layout_covers_the_published_areas_on_a_screen_of_the_reference_size()
    {
        using var host = new HeadlessHost(width: 1280, height: 720);
        LaunchScene.Build();
        host.Step();
        Assert.Equal(LaunchScene.PanelRect, RectOf("UIRoot/Panel"));
        Assert.Equal(LaunchScene.TextRect, RectOf("UIRoot/Panel/Message"));
        Assert.Equal(LaunchScene.ButtonRect, RectOf("UIRoot/Panel/Button"));
        Assert.NotNull(SceneObject.Find("UIRoot")!.GetComponent<Canvas>());
    }

    /// <summary>
    /// A missing path throws here through the null-forgiving operators, so a renamed object ends
    /// the test before any rectangles are compared.
    /// </summary>
    private static Rect RectOf(string path) => SceneObject.Find(path)!.RectTransform!.WorldRect;
}
