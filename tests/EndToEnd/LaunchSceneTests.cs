using Client.Launch;
using Engine;
using Engine.Hosting;

namespace EndToEnd.Tests;

/// <summary>The launch scene on the headless host: what it draws and how its button answers.</summary>
public sealed class LaunchSceneTests
{
    [Fact]
    public void Button_click_changes_the_text_and_a_click_elsewhere_does_not()
    {
        LaunchScene.Register();
        using var host = new HeadlessHost();
        var screen = LaunchScene.Build();
        host.Step();
        Assert.Contains(host.Recorder.LastFrame, c => c.Kind == "text" && c.Text == LaunchScene.Greeting);

        host.Click(LaunchScene.PanelRect.XMin + 5, LaunchScene.PanelRect.YMin + 5);
        Assert.Equal(LaunchScene.Greeting, screen.Message);

        var button = LaunchScene.ButtonRect.Center;
        host.Click(button.X, button.Y);
        host.Click(button.X, button.Y);
        Assert.Equal(LaunchScene.ClickedText(2), screen.Message);
        Assert.Contains(host.Recorder.LastFrame, c => c.Kind == "text" && c.Text == LaunchScene.ClickedText(2));
    }
}
