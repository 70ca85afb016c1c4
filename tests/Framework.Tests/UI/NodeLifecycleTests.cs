/*
 * Checks the life cycle of UI nodes: the dirty bits that queue work, the flags that can only be
 * set, enabling and disabling, and cancellation tokens. An action is bound to a bit, Dirty marks
 * that bit as pending, and a pump runs the pending actions in ascending order of bit. Bare nodes
 * are pumped by hand to see that order alone. Windows from the fixture are driven by frame steps
 * instead, so that hooks, updates, children and clips take part.
 */
using System.Reflection;
using Engine;
using FrameWork;

namespace Framework.Tests.UI;

public class NodeLifecycleTests
{
    /// <summary>
    /// In the second row InternalUsage1 sets Enable, a lower bit that the pump has already gone by,
    /// so it waits for the next pump. In the third row Enable sets the higher InternalUsage1, which
    /// is still ahead and runs in the same pump. NotUsed does not run even though the loop below
    /// offers an action for it.
    /// </summary>
    [Theory]
    // bits set before the pump, the action on a bit may set another; expected order of the pump, then of the next pump
    [InlineData("Start|Depth", "", "Start,Depth", "")]
    [InlineData("InternalUsage1", "InternalUsage1>Enable", "InternalUsage1", "Enable")]
    [InlineData("Enable", "Enable>InternalUsage1", "Enable,InternalUsage1", "")]
    [InlineData("NotUsed|Start", "", "Start", "")]
    public void Pump_runs_bound_bits_in_ascending_order(string pending, string chain, string firstPump, string secondPump)
    {
        using var ui = new UiFixture();
        var node = new BareNode();
        var ran = new List<string>();
        foreach (var bit in new[] { IntegerBit.Start, IntegerBit.Depth, IntegerBit.Enable, IntegerBit.InternalUsage1, IntegerBit.NotUsed })
        {
            var b = bit;
            node.RegisterDirtyAction(b, () =>
            {
                ran.Add(b.ToString());
                foreach (var link in chain.Split(',', StringSplitOptions.RemoveEmptyEntries))
                {
                    var parts = link.Split('>');
                    // A link such as Enable>InternalUsage1 sets the right-hand bit from inside the
                    // action of the left-hand one, that is, while the pump is running.
                    if (parts[0] == b.ToString()) node.Dirty(Enum.Parse<IntegerBit>(parts[1]));
                }
            });
        }
        foreach (var p in pending.Split('|')) node.Dirty(Enum.Parse<IntegerBit>(p));
        node.Pump();
        Assert.Equal(firstPump, string.Join(",", ran));
        ran.Clear();
        node.Pump();
        Assert.Equal(secondPump, string.Join(",", ran));
        if (pending.Contains("NotUsed")) Assert.True(node.Pending(IntegerBit.NotUsed));
    }

    [Fact]
    public void Unbound_bit_stays_pending_and_lower_bits_still_run()
    {
        using var ui = new UiFixture();
        var node = new BareNode();
        int starts = 0;
        node.RegisterDirtyAction(IntegerBit.Start, () => starts++);
        // One has no action. It must neither be cleared by the pump nor keep Start from running,
        // and Start runs once in three pumps because running it clears its bit.
        node.Dirty(IntegerBit.One | IntegerBit.Start);
        for (int i = 0; i < 3; i++) node.Pump();
        Assert.Equal(1, starts);
        Assert.True(node.Pending(IntegerBit.One));
        node.ClearDirty(IntegerBit.One);
        Assert.False(node.Pending(IntegerBit.One));
    }

    [Fact]
    public void Binding_a_bit_twice_keeps_the_first_action()
    {
        using var ui = new UiFixture();
        var node = new BareNode();
        var ran = new List<int>();
        node.RegisterDirtyAction(IntegerBit.Start, () => ran.Add(1));
        // The second binding is refused with an error; it neither replaces the first action nor
        // runs beside it.
        node.RegisterDirtyAction(IntegerBit.Start, () => ran.Add(2));
        node.Dirty(IntegerBit.Start);
        node.Pump();
        Assert.Equal(new[] { 1 }, ran);
        Assert.Contains("dirty bit Start is used", ui.Errors);
    }

    [Theory]
    [InlineData("isAwake", "ui 一旦唤醒就不能休眠，请使用enable = false来关闭界面")]
    [InlineData("started", "ui 一旦开始就不能停止，请使用enable = false来关闭界面")]
    [InlineData("initialized", "ui 一旦初始化就不能还原")]
    [InlineData("_destroyed", "ui 一旦销毁就不能恢复")]
    public void One_way_flags_refuse_to_clear(string property, string error)
    {
        using var ui = new UiFixture();
        var node = new BareNode();
        var prop = typeof(NodeBase).GetProperty(property, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!;
        // Passing true also finds a setter that is not public, which a direct call from here could
        // not reach.
        var setter = prop.GetSetMethod(true)!;
        setter.Invoke(node, new object[] { true });
        // Clearing is refused without an exception: the flag stays true and the error for that
        // flag is logged.
        setter.Invoke(node, new object[] { false });
        Assert.True((bool)prop.GetValue(node)!);
        Assert.Contains(error, ui.Errors);
    }

    [Fact]
    public void Enabled_has_no_effect_before_init_and_the_last_wish_wins_after()
    {
        using var ui = new UiFixture();
        ui.AddWindow(PlainWindow.uiName);
        var early = new BareNode();
        // Before initialisation the wish is dropped and not kept for later, so the flag reads
        // false and no Enable bit is left pending.
        early.enabled = true;
        Assert.False(early.enabled);
        Assert.False(early.LatePending(IntegerBit.Enable));

        var w = ui.Await(NodeBase.Create<PlainWindow>(default, managed: true, isEnabled: false))!;
        Assert.False(w.activeSelf);
        // The three writes fall within one frame and only the last one counts: a single enable
        // hook and no disable show that the false in between never took effect.
        w.enabled = true;
        w.enabled = false;
        w.enabled = true;
        ui.Step(2);
        Assert.Equal(new[] { "awake", "start", "enable" }, w.Hooks);
        Assert.True(w.activeSelf);
    }

    [Fact]
    public void Disabled_node_runs_its_actions_but_not_children_or_update()
    {
        using var ui = new UiFixture();
        ui.AddWindow(PlainWindow.uiName, childNodes: 1);
        var w = ui.Await(ui.Manager.Show<PlainWindow>())!;
        var child = NodeBase.CreateChild<PlainWindow2>(w.GetChildObject("Child0")!, w);
        ui.Step(2);
        Assert.True(w.Updates > 0 && child.Updates > 0);
        w.SetActive(false);
        ui.Step();
        // The counts are taken after the disable has gone through, so any later update of the
        // window or its child would show as a difference.
        int before = w.Updates, childBefore = child.Updates;
        ui.Step(3);
        int depthRuns = 0;
        w.RegisterDirtyAction(IntegerBit.Refresh, () => depthRuns++);
        // Work queued on a disabled node still runs, and runs once, although the node's own Update
        // has stopped.
        w.SetDirtyBase(IntegerBit.Refresh);
        ui.Step(2);
        Assert.Equal(1, depthRuns);
        Assert.Equal(before, w.Updates);
        Assert.Equal(childBefore, child.Updates);
    }

    [Fact]
    public void First_enable_skips_the_open_clip_when_asked_and_later_ones_play_it()
    {
        using var ui = new UiFixture();
        ui.AddWindow(QuietWindow.uiName, closeLength: 0.25f);
        var w = ui.Await(ui.Manager.Show<QuietWindow>())!;
        ui.Step();
        // This first enable comes from Show and leaves the open clip out. That holds once only:
        // after a disable, the next enable plays the clip.
        Assert.False(w.animation!.IsPlayingClip("anim_open"));
        w.SetActive(false);
        ui.Step();
        w.SetActive(true);
        ui.Step();
        Assert.True(w.animation!.IsPlayingClip("anim_open"));
    }

    [Fact]
    public void Disable_twice_reports_once()
    {
        using var ui = new UiFixture();
        ui.AddWindow(PlainWindow.uiName);
        var w = ui.Await(ui.Manager.Show<PlainWindow>())!;
        ui.Step(2);
        var reports = new List<NodeDisbleState>();
        w.onDisabled += (_, s) => reports.Add(s);
        w.SetActive(false);
        ui.Step(2);
        Assert.Equal(new[] { NodeDisbleState.Disabled }, reports);
        // DisableAgain and Close both come when the window is already off. Together they run the
        // disable hook one more time, which makes two, but subscribers get no second report.
        w.DisableAgain();
        w.Close();
        ui.Step(2);
        Assert.Equal(new[] { NodeDisbleState.Disabled }, reports);
        Assert.Equal(2, w.Hooks.Count(h => h == "disable"));
    }

    [Fact]
    public void Tokens_are_renewed_after_cancel_but_not_after_destroy()
    {
        using var ui = new UiFixture();
        var node = new BareNode();
        // No token has been asked for yet, and a node without one counts as cancelled.
        Assert.True(node.isCancelled);
        var first = node.GetToken();
        node.Cancel();
        Assert.True(first.IsCancellationRequested);
        // Asking again after a cancel gives a fresh token, while the first one stays cancelled for
        // whoever holds it.
        var second = node.GetToken();
        Assert.False(second.IsCancellationRequested);
        node.Destroy();
        // After Destroy there is no renewal: the caller gets a token that is already cancelled,
        // and an error is logged.
        var after = node.GetToken();
        Assert.True(after.IsCancellationRequested);
        Assert.Contains(ui.Errors, e => e.StartsWith("销毁的界面") && e.EndsWith("不能再获取Token"));

        var never = new BareNode();
        never.Destroy();
        // A node destroyed before it handed out any token returns CancellationToken.None, which
        // can never be cancelled, so waiting code is not stopped by it.
        Assert.Equal(CancellationToken.None, never.GetToken());
    }
}

/// <summary>
/// Used as a child window; it counts its updates so that a test can tell whether a disabled parent
/// still drives its children.
/// </summary>
internal sealed class PlainWindow2 : UIBase
{
    public static string uiName = "PlainWindow2";
    public override string name => uiName;
    public int Updates;
    public override void Update() => Updates++;
}
