/*
 * Displays patch progress and prompts for the resource update, which finds this script in the
 * scene and drives it from its event handler. OnCreate looks up the child widgets once, and a
 * missing child leaves its field null, so later calls skip that widget instead of throwing.
 * Message boxes come from a pool that grows on demand, with one tracked as current, while the two
 * notices are single fixed boxes. The updateState property is only stored here; the update writes
 * it and reads it back as its result.
 */
using System.Collections;
using Engine;
using Engine.UI;
using Patch.Config;

namespace FrameWork;

/// <summary>
/// The patch screen: progress bar and status line, version label, the server notice, the update
/// notice and pooled message boxes. It shows what the version check and the resource update tell it.
/// </summary>
public sealed partial class PatchWindow : Script
{
    /// <summary>
    /// Boxes are added but never removed; a hidden one counts as free for reuse.
    /// </summary>
    private List<MessageBox> _msgBoxList = new();
    private SceneObject? _messageBoxObj;
    private Slider? _slider;
    /// <summary>
    /// May still point at a box that its own button has hidden, so a non-null value does not mean a
    /// box is on screen.
    /// </summary>
    private MessageBox? _currentTip;
    private MessageBox? _notice;
    private MessageBox? _upgradeNotice;
    private Text? _tips;
    public Text? txtVersion;

    /// <summary>The last state the patch flow reported.</summary>
    public ResourceUpdateState updateState { get; set; }

    protected override void OnCreate()
    {
        _messageBoxObj = Find("UIWindow/MessgeBox");
        _slider = Find("UIWindow/Slider")?.GetComponent<Slider>();
        _tips = Find("UIWindow/Slider/txt_tips")?.GetComponent<Text>();
        _messageBoxObj?.SetActive(false);
        var notice = Find("UIWindow/Notice");
        if (notice != null)
        {
            _notice = MessageBox.Create(notice);
            notice.SetActive(false);
        }
        var upgrade = Find("UIWindow/UpgradeNotice");
        if (upgrade != null)
        {
            _upgradeNotice = MessageBox.Create(upgrade);
            upgrade.SetActive(false);
        }
        txtVersion = Find("UIWindow/Version")?.GetComponent<Text>();
    }

    protected override void OnStart() => StartRoutine(WaitForTips());

    /// <summary>
    /// Polls once a frame until the configs exist, then overwrites whatever status line was set
    /// before that.
    /// </summary>
    private IEnumerator WaitForTips()
    {
        yield return null;
        while (PatchConfig.configs == null) yield return null;
        UpdateTip(PatchConfig.Tip(TipConfig.ResUpdateTipDefault));
    }

    private SceneObject? Find(string path)
    {
        var t = Transform.Find(path);
        if (t == null) Log.Error($"PatchWindow: child {path} is missing");
        return t?.SceneObject;
    }

    public void UpdateProgress(float progress)
    {
        if (_slider.Alive()) _slider!.Value = progress;
    }

    /// <summary>
    /// Null blanks the line, which is what an unknown tip id leads to, since its lookup returns
    /// null.
    /// </summary>
    public void UpdateTip(string? tip)
    {
        if (_tips.Alive()) _tips!.Value = tip ?? string.Empty;
    }

    public void SetMessage(string? message) => UpdateTip(message);

    /// <summary>
    /// Without the notice child nothing is shown and neither callback is called from here.
    /// </summary>
    public void ShowNotice(PatchNotice notice, Action? onOk, Action? onCancel)
    {
        if (_notice == null) return;
        _notice.Show(notice.content, onOk, notice.btn1, onCancel, notice.btn2);
        _notice.SetTitle(notice.title);
    }

    public void CloseNotice() => _notice?.Hide();

    public void ShowUpgradeNotice(PatchNotice notice)
    {
        // Only logs: content of 49 characters warns and 50 does not, but both are shown.
        if (string.IsNullOrEmpty(notice.content) || notice.content.Length < 50)
            Log.Warning(string.Format("未配置更新公告 {0}", nameof(PatchNotice)));
        if (_upgradeNotice == null) return;
        _upgradeNotice.Show(notice.content, null, string.Empty, null, null);
        StartRoutine(_upgradeNotice.ResetScroll());
        _upgradeNotice.SetTitle(notice.title);
    }

    public void CloseUpgradeNotice() => _upgradeNotice?.Hide();

    public void ShowMessageBox(string? content, Action? ok, Action? cancel, string? cancelTxt, bool autoCloseOnOk)
    {
        // Taken before the current box is hidden, so a visible box is not reused for its own
        // successor. With A showing, the next call creates B and hides A; the one after takes A
        // again.
        var box = TakeBox();
        if (box == null) return;
        _currentTip?.Hide();
        string? okText = PatchConfig.configs == null ? null : PatchConfig.Tip(TipConfig.UpdateBtn1);
        box.Show(content, ok, okText, cancel, cancelTxt);
        // Set on every showing, because a reused box could otherwise keep the previous caller's
        // choice.
        box.autoHideOnClickOk = autoCloseOnOk;
        _currentTip = box;
    }

    public void ShowMessageBoxWithTitle(string? content, string? title, Action? ok, string? okTxt, Action? cancel, string? cancelTxt, bool autoCloseOnOk)
    {
        var box = TakeBox();
        if (box == null) return;
        _currentTip?.Hide();
        // Only null falls back to the default label; an empty string is kept.
        okTxt ??= PatchConfig.Tip(TipConfig.UpdateBtn1);
        box.Show(content, ok, okTxt, cancel, cancelTxt);
        box.autoHideOnClickOk = autoCloseOnOk;
        box.SetTitle(title);
        StartRoutine(box.ResetScroll());
        _currentTip = box;
    }

    public void CloseMessageBox()
    {
        _currentTip?.Hide();
        _currentTip = null;
    }

    /// <summary>The first hidden box of the pool, or a new clone of the template.</summary>
    private MessageBox? TakeBox()
    {
        // Pool order decides, not age of use; the template is cloned only when every box is
        // showing.
        foreach (var box in _msgBoxList)
            if (!box.ActiveSelf) return box;
        if (!_messageBoxObj.Alive()) return null;
        var clone = Instantiate(_messageBoxObj!, _messageBoxObj!.Transform.Parent, false);
        clone.Name = _messageBoxObj.Name;
        var created = MessageBox.Create(clone);
        _msgBoxList.Add(created);
        return created;
    }

    /// <summary>
    /// The text of a message box or server notice on screen that waits for the player's answer (its
    /// title, a colon and its body), or null. The update notice has no buttons and never waits.
    /// </summary>
    public string? WaitingBoxText
    {
        get
        {
            // The server notice wins over any message box showing at the same time.
            if (_notice is { ActiveSelf: true }) return _notice.Text;
            foreach (var box in _msgBoxList)
                if (box.ActiveSelf) return box.Text;
            return null;
        }
    }

    internal IReadOnlyList<MessageBox> messageBoxes => _msgBoxList;
    internal MessageBox? currentTip => _currentTip;
    internal MessageBox? notice => _notice;
    internal MessageBox? upgradeNotice => _upgradeNotice;
    /// <summary>
    /// A missing or destroyed widget reads as empty text, or as 0 for the progress below, just like
    /// a blank or unstarted one.
    /// </summary>
    internal string tipsText => _tips.Alive() ? _tips!.Value : string.Empty;
    internal float progressValue => _slider.Alive() ? _slider!.Value : 0f;
}
