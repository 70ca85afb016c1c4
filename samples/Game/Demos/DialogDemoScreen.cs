using Game.UI;

namespace Game.Demos;

/// <summary>
/// The dialog screens: the sample dialog opened over the main window as a click on its button opens
/// it. "dialog" shows the mask the device grade chooses; "dialog-ui" makes the dialog ask for the UI
/// snapshot blur.
/// </summary>
public sealed class DialogDemoScreen : IDemoScreen
{
    public const string Dialog = "dialog", UiBlur = "dialog-ui";

    public IReadOnlyList<string> Names { get; } = new[] { Dialog, UiBlur };

    public Task Open(string name)
    {
        MainWindow.OpenDialog();
        return Task.CompletedTask;
    }
}
