/*
 * Drives the patch window directly, without an update or a server, and checks what its boxes,
 * notices, status line and progress value show. Each test makes its own PatchScreen, calls the
 * window's methods and reads the controls back, stepping frames where layout or input has to be
 * processed. Message boxes are pooled in messageBoxes with currentTip pointing at the latest one,
 * while the two notices are separate objects of the window.
 */
using Engine;
using FrameWork;
using Framework.Tests.Support;
using Patch.Config;

namespace Framework.Tests.Patch;

public class PatchWindowTests
{
    [Fact]
    public void Status_line_waits_for_the_tip_table_then_shows_tip_16()
    {
        // Starting without the tips exposes the window's state before the table exists: even the
        // default OK label is empty. Nothing here sets the status after LoadTips, so the window
        // fills it in itself within the two frames.
        using var screen = new PatchScreen(loadTips: false);
        screen.Run.Step(3);
        Assert.Equal(string.Empty, screen.Window.tipsText);
        screen.Window.ShowMessageBox("body", null, null, null, true);
        Assert.Equal(string.Empty, screen.Window.currentTip!.txtOk!.Value);
        screen.LoadTips();
        screen.Run.Step(2);
        Assert.Equal("正在获取版本信息...", screen.Window.tipsText);
        Assert.False(screen.Window.notice!.ActiveSelf);
        Assert.False(screen.Window.upgradeNotice!.ActiveSelf);
    }

    [Fact]
    public void Boxes_come_from_a_pool_one_visible_at_a_time()
    {
        using var screen = new PatchScreen();
        var w = screen.Window;
        w.ShowMessageBox("first", () => { }, null, null, true);
        var first = w.currentTip!;
        // Showing a box while another is open hides the earlier one and takes a second instance.
        // The null OK text falls back to the default label, unlike the null cancel text.
        w.ShowMessageBoxWithTitle("second", "title", () => { }, null, () => { }, null, true);
        var second = w.currentTip!;
        Assert.NotSame(first, second);
        Assert.False(first.ActiveSelf);
        Assert.True(second.ActiveSelf);
        Assert.Equal(("second", "title", "确认"), (second.content!.Value, second.txtTip!.Value, second.txtOk!.Value));
        // A cancel action without text shows the button with an empty label.
        Assert.True(second.cancelButton!.SceneObject.ActiveSelf);
        Assert.Equal(string.Empty, second.txtCancel!.Value);

        // The hidden first box is used again, so the pool stays at two. Its cancel button must be
        // hidden and its body replaced, or content from an earlier use would show through.
        w.ShowMessageBox("third", null, null, null, true);
        Assert.Same(first, w.currentTip);
        Assert.Equal(2, w.messageBoxes.Count);
        Assert.False(first.cancelButton!.SceneObject.ActiveSelf);
        Assert.Equal("third", first.content!.Value);
    }

    [Fact]
    public void Ok_closes_unless_told_not_to_and_cancel_never_closes()
    {
        using var screen = new PatchScreen();
        var w = screen.Window;
        int oks = 0, cancels = 0;
        // The last argument decides whether OK closes the box. With false, both clicks reach their
        // callbacks and the box stays up until CloseMessageBox hides it and clears currentTip.
        w.ShowMessageBox("stays", () => oks++, () => cancels++, "no", false);
        var box = w.currentTip!;
        box.okButton!.OnClick.Invoke();
        box.cancelButton!.OnClick.Invoke();
        Assert.Equal((1, 1), (oks, cancels));
        Assert.True(box.ActiveSelf);
        w.CloseMessageBox();
        Assert.False(box.ActiveSelf);
        Assert.Null(w.currentTip);

        w.ShowMessageBox("goes", () => oks++, null, null, true);
        // Closing through OK hides the box but leaves currentTip set, so code asking whether a box
        // is open has to check ActiveSelf as well as null.
        w.currentTip!.OnClickYes();
        Assert.Equal(2, oks);
        Assert.False(w.currentTip!.ActiveSelf);
    }

    [Fact]
    public void Boxes_respond_to_clicks_on_their_buttons()
    {
        using var screen = new PatchScreen();
        var w = screen.Window;
        int oks = 0;
        w.ShowMessageBoxWithTitle("点击确认", "标题", () => oks++, "好", null, null, true);
        // The click goes through the host at screen coordinates rather than through OnClick, so
        // frames are run before the button's rectangle is read, and again before the result is
        // checked.
        screen.Run.Step(3);
        var rect = w.currentTip!.okButton!.SceneObject.RectTransform!.WorldRect;
        screen.Run.Host.Click(rect.Center.X, rect.Center.Y);
        screen.Run.Step(2);
        Assert.Equal(1, oks);
        Assert.False(w.currentTip!.ActiveSelf);
    }

    [Fact]
    public void Notices_show_their_texts_and_a_short_update_notice_warns()
    {
        using var screen = new PatchScreen();
        var w = screen.Window;
        using var log = new LogCapture();
        bool ok = false;
        w.ShowNotice(new PatchNotice { title = "维护", content = "正在维护", btn1 = "重试", btn2 = "退出" }, () => ok = true, () => { });
        Assert.Equal(("维护", "正在维护", "重试", "退出"), (w.notice!.txtTip!.Value, w.notice.content!.Value, w.notice.txtOk!.Value, w.notice.txtCancel!.Value));
        w.notice.OnClickYes();
        Assert.True(ok);
        Assert.False(w.notice.ActiveSelf);

        // The warning depends on length: 49 characters are too few and 50 are enough. The short
        // notice is still displayed, and the second call must leave the warning count unchanged.
        w.ShowUpgradeNotice(new PatchNotice { title = "公告", content = new string('字', 49) });
        Assert.True(w.upgradeNotice!.ActiveSelf);
        Assert.False(w.upgradeNotice.cancelButton!.SceneObject.ActiveSelf);
        Assert.Contains("未配置更新公告 PatchNotice", log.TextsOf(LogType.Warning));
        int warnings = log.TextsOf(LogType.Warning).Count();
        w.ShowUpgradeNotice(new PatchNotice { title = "公告", content = new string('字', 50) });
        Assert.Equal(warnings, log.TextsOf(LogType.Warning).Count());
        w.CloseUpgradeNotice();
        Assert.False(w.upgradeNotice.ActiveSelf);
    }

    [Fact]
    public void Long_bodies_scroll_from_the_top()
    {
        using var screen = new PatchScreen();
        var w = screen.Window;
        w.ShowMessageBoxWithTitle(string.Join("\n", Enumerable.Range(1, 40).Select(i => "第" + i + "行")), "长文本", null, null, null, null, true);
        screen.Run.Step(3);
        // The text's parent is the scrolled content and its grandparent the viewport. Forty lines
        // overflow the viewport, and equal top edges (within one unit) mean that the first line is
        // in view.
        var content = w.currentTip!.content!.Transform.Parent!.SceneObject.RectTransform!;
        var viewport = content.Transform.Parent!.SceneObject.RectTransform!;
        Assert.True(content.Rect.Height > viewport.Rect.Height, "the body is taller than its viewport");
        Assert.Equal(viewport.WorldRect.YMax, content.WorldRect.YMax, 1f);
    }

    [Fact]
    public void Progress_and_messages_reach_their_controls()
    {
        using var screen = new PatchScreen();
        // Both values are read back without stepping a frame, so the setters must take effect at
        // once.
        screen.Window.UpdateProgress(0.25f);
        screen.Window.SetMessage(PatchConfig.Tip(TipConfig.ResUpdateTipDownloadFiles));
        Assert.Equal((0.25f, "开始下载补丁文件..."), (screen.Window.progressValue, screen.Window.tipsText));
    }
}
