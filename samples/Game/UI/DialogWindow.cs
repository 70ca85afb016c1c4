using Engine;
using Engine.UI;
using FrameWork;
using Game.Demos;
using NativeApp;

namespace Game.UI;

/// <summary>
/// The sample dialog opened from the main window: modal, closed by its button. Above the lowest
/// device grade it asks for the live blur (the plain tint below it); launched with the demo
/// "dialog-ui" it asks for the UI snapshot blur instead.
/// </summary>
public sealed class DialogWindow : UIBase
{
    public static string uiName = "SampleDialog";

    public override string name => uiName;

    protected override Task OnLoadFinish(CancellationToken cancellationToken)
    {
        depthLevel = EDepthLevel.SecondDlg;
        var button = transform?.Find("CloseButton")?.SceneObject.GetComponent<Button>();
        if (button == null) Log.Error("SampleDialog: no close button");
        button?.OnClick.AddListener(Close);
        return Task.CompletedTask;
    }

    // Chosen at every show: a closed dialog is hidden and shown again, not loaded again.
    protected override void OnEnable()
    {
        var mask = AskedMask();
        Log.Info($"SampleDialog: device grade {HardwareProfiler.GetGrade()}, mask {mask.colorState}");
        blockMaskParam = mask;
        base.OnEnable();
    }

    private static BlockMaskParam AskedMask()
    {
        if (App.LaunchOptions.TryGetValue(DemoScreens.LaunchOptionKey, out string? demo) && demo == DialogDemoScreen.UiBlur)
            return BlockMaskParam.UIBlur();
        return HardwareProfiler.GetGrade() > 0 ? BlockMaskParam.Blur() : BlockMaskParam.DefaultBlock();
    }
}
