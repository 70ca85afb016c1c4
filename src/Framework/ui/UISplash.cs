namespace FrameWork;

/// <summary>The logo splash window (template "UISplash" in the folder "Logo"); its handle ends after at most 4 seconds.</summary>
public sealed class UISplash : UIBase
{
    public static string uiName = "UISplash";

    private readonly AsyncCompleteOperation<bool> _completeOperation = new();

    protected override string packagePath => "Logo";

    public override string name => uiName;

    public override bool isTryPlayBgm => false;

    /// <summary>Re-arms the handle: pending again, with a 4-second time-out in level time.</summary>
    public AsyncCompleteOperation<bool> Display()
    {
        _completeOperation.Reset();
        _completeOperation.SetTimeout(4f, true);
        return _completeOperation;
    }
}
