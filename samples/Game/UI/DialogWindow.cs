using Engine;
using Engine.UI;
using FrameWork;
using NativeApp;

namespace Game.UI;

/// <summary>The sample dialog opened from the main window: modal (tinted, blurred where the device allows), closed by its button.</summary>
public sealed class DialogWindow : UIBase
{
    public static string uiName = "SampleDialog";

    public override string name => uiName;

    protected override Task OnLoadFinish(CancellationToken cancellationToken)
    {
        depthLevel = EDepthLevel.SecondDlg;
        blockMaskParam = HardwareProfiler.GetGrade() > 0 ? BlockMaskParam.Blur() : BlockMaskParam.DefaultBlock();
        var button = transform?.Find("CloseButton")?.SceneObject.GetComponent<Button>();
        if (button == null) Log.Error("SampleDialog: no close button");
        button?.OnClick.AddListener(Close);
        return Task.CompletedTask;
    }
}
