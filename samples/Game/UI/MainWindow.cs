using Engine;
using Engine.UI;
using FrameWork;

namespace Game.UI;

/// <summary>The sample game's main window; its button opens the sample dialog.</summary>
public sealed class MainWindow : UIBase
{
    public static string uiName = "SampleMainWindow";

    public override string name => uiName;

    protected override Task OnLoadFinish(CancellationToken cancellationToken)
    {
        depthLevel = EDepthLevel.MainWnd;
        var button = transform?.Find("OpenButton")?.SceneObject.GetComponent<Button>();
        button?.OnClick.AddListener(OpenDialog);
        return Task.CompletedTask;
    }

    /// <summary>What a click on the button does (the dialog demos open it this way too).</summary>
    public static void OpenDialog() => UIManager.instance.Show<DialogWindow>().Forget();
}
