/*
 * Answers to the demo name small-ui; Open awaits the window whatever name it is given, and logs an
 * error on null.
 */
using FrameWork;

namespace Game.Demos.SmallUi;

/// <summary>Opens the small-components screen over the main window.</summary>
public sealed class SmallUiDemo : IDemoScreen
{
    public IReadOnlyList<string> Names { get; } = ["small-ui"];

    public async Task Open(string name)
    {
        var window = await UIManager.instance.Show<SmallUiDemoWindow>();
        if (window == null) Engine.Log.Error("demo: the small-ui window could not be shown");
    }
}
