using FrameWork;

namespace Game.UI;

/// <summary>The sample dialog opened from the main window.</summary>
public sealed class DialogWindow : UIBase
{
    public static string uiName = "SampleDialog";

    public override string name => uiName;
}
