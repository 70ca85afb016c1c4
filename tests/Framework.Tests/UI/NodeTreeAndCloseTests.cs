/*
 * Covers how nodes are linked into trees and how windows are hidden, closed and destroyed over
 * time. UiFixture supplies windows with a close clip of a chosen length, and Step advances the
 * clock by frames, so a test can act partway through the clip. onDisabled handlers and callback
 * counters record what was reported and how often. Registration with the manager takes effect when
 * frames are stepped, hence the Step calls before Manager.Get.
 */
using Engine;
using FrameWork;

namespace Framework.Tests.UI;

public class NodeTreeAndCloseTests
{
    [Fact]
    public void Trees_never_mix_windows_and_3d_nodes()
    {
        using var ui = new UiFixture();
        var window = new PlainWindow2();
        var node = new Node3D();
        var e = Assert.Throws<InvalidOperationException>(() => node.AddChild(window));
        Assert.EndsWith("作为child,3D和2D Node不能相互添加父类", e.Message);
        var e2 = Assert.Throws<InvalidOperationException>(() => window.SetParent(node));
        Assert.EndsWith("作为Parent,3D和2D Node不能相互添加父类", e2.Message);
        // A refused SetParent must leave the window unlinked, so the type check has to come before
        // any change.
        Assert.Null(window.parent);
    }

    [Fact]
    public void Set_parent_keeps_both_sides_in_step()
    {
        using var ui = new UiFixture();
        ui.AddWindow(PlainWindow.uiName, childNodes: 1);
        var parent = ui.Await(ui.Manager.Show<PlainWindow>())!;
        ui.Step();
        var child = ui.Await(ui.Manager.Show<OtherWindowNoTemplateCheck>());
        Assert.Null(child); // no template: nothing is filed
        ui.AddWindow(OtherWindow.uiName);
        var other = ui.Await(ui.Manager.Show<OtherWindow>())!;
        ui.Step();
        Assert.Same(other, ui.Manager.Get(OtherWindow.uiName));

        other.SetParent(parent);
        // Repeating the call with the same parent must leave the link as it was.
        other.SetParent(parent);
        Assert.Same(parent, other.parent);
        ui.Step();
        Assert.Null(ui.Manager.Get(OtherWindow.uiName)); // unmanaged: pumped through its parent

        // Unparenting hands the window back to the manager: its transform is under uiRoot at once,
        // while the lookup by name is checked after two more steps.
        other.SetParent(null, keepTransformParent: false);
        Assert.Same(ui.Manager.uiRoot, other.transform!.Parent);
        ui.Step(2);
        Assert.Same(other, ui.Manager.Get(OtherWindow.uiName));
    }

    [Fact]
    public void A_child_of_a_registered_class_leaves_the_registered_window_alone()
    {
        using var ui = new UiFixture();
        ui.AddWindow(PlainWindow.uiName, childNodes: 1);
        ui.AddWindow(PlainWindow2.uiName);
        var parent = ui.Await(ui.Manager.Show<PlainWindow>())!;
        var top = ui.Await(ui.Manager.Show<PlainWindow2>())!;
        ui.Step();
        // The child has the same name as the registered window. Being parented keeps it from
        // taking over that name, so Get still returns top.
        var child = NodeBase.CreateChild<PlainWindow2>(parent.GetChildObject("Child0")!, parent);
        ui.Step(2);
        Assert.Same(top, ui.Manager.Get(PlainWindow2.uiName));
        Assert.Same(parent, child.parent);
    }

    [Fact]
    public void Remove_all_children_with_and_without_destroy()
    {
        using var ui = new UiFixture();
        var root = new Node3D();
        var a = new Node3D();
        var b = new Node3D();
        root.AddChild(a);
        root.AddChild(b);
        // Adding a again is reported as an error. RemoveAllChild without destroy unlinks the nodes
        // but leaves them usable, which is why both can be added once more below.
        root.AddChild(a);
        Assert.Contains("child Node3D already exist", ui.Errors);
        root.RemoveAllChild();
        Assert.Null(a.parent);
        Assert.Null(b.parent);
        root.AddChild(a);
        root.AddChild(b);
        root.RemoveAllChild(destroy: true);
        Assert.True(a.destroyed && b.destroyed);
        root.RemoveChild(a);
        Assert.Contains("non exist child with name Node3D ", ui.Log.TextsOf(LogType.Warning));
    }

    [Fact]
    public void Close_with_a_clip_hides_after_its_length_and_ignores_a_second_close()
    {
        using var ui = new UiFixture(frameStep: 0.05f);
        ui.AddWindow(PlainWindow.uiName, closeLength: 0.25f);
        var w = ui.Await(ui.Manager.Show<PlainWindow>())!;
        ui.Step(10);
        var reports = new List<NodeDisbleState>();
        w.onDisabled += (_, s) => reports.Add(s);
        double start = Time.ElapsedAsDouble;
        w.Close();
        w.Close();
        Assert.True(w.animation!.IsPlayingClip("anim_close"));
        Assert.True(ui.Host.RunUntil(() => !w.activeSelf, 40));
        // At 0.05 s a frame the 0.25 s clip takes five frames, and the upper bound leaves room for
        // two more. The single Closed report below shows that the second Close was ignored.
        Assert.InRange(Time.ElapsedAsDouble - start, 0.25, 0.35);
        ui.Step(2);
        Assert.Equal(new[] { NodeDisbleState.Closed }, reports);
        Assert.False(w.destroyed);
    }

    [Fact]
    public void Close_of_a_hidden_window_is_immediate_and_release_destroys()
    {
        using var ui = new UiFixture();
        ui.AddWindow(PlainWindow.uiName, closeLength: 0.25f);
        var w = ui.Await(ui.Manager.Show<PlainWindow>(visible: false))!;
        w.releaseOnClose = true;
        // A window that is not visible has no clip to wait for, so Close finishes within the call,
        // and releaseOnClose turns the hide into a destroy.
        w.Close();
        Assert.True(w.destroyed);
    }

    [Fact]
    public void Static_windows_are_hidden_not_destroyed()
    {
        using var ui = new UiFixture();
        ui.AddWindow(ReleasingWindow.uiName, closeLength: 0.1f);
        var w = ui.Await(ui.Manager.Show<ReleasingWindow>(isStatic: true))!;
        // Being static overrides releaseOnClose: the conflict is logged as an error at show time,
        // and the later close only hides the window.
        Assert.Contains(ui.Errors, e => e.StartsWith("界面 ") && e.EndsWith(" 为静态界面,releaseOnClose应该设置为false"));
        ui.Step(20);
        w.Close();
        ui.Step(20);
        Assert.False(w.destroyed);
        Assert.False(w.activeSelf);
    }

    [Fact]
    public void Destroy_during_the_close_clip_wins_and_runs_once()
    {
        using var ui = new UiFixture(frameStep: 0.05f);
        ui.AddWindow(PlainWindow.uiName, closeLength: 0.25f);
        var w = ui.Await(ui.Manager.Show<PlainWindow>())!;
        ui.Step(10);
        int destroyedReports = 0;
        w.onDisabled += (_, s) => { if (s == NodeDisbleState.Destroyed) destroyedReports++; };
        w.Close();
        ui.Step();
        // This is one frame, 0.05 s, into the 0.25 s clip. The ten steps further down run past its
        // end, where the pending close must leave the destroyed node alone.
        w.Destroy();
        w.Destroy();
        Assert.Equal(1, destroyedReports);
        ui.Step(10);
        Assert.True(w.destroyed);
        Assert.Null(w.gameObject);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0f)] // no close clip: at once
    public void Close_then_destroy_plays_the_clip_then_calls_back_and_destroys_once(float clip)
    {
        using var ui = new UiFixture(frameStep: 0.05f);
        ui.AddWindow(PlainWindow.uiName, closeLength: clip);
        var w = ui.Await(ui.Manager.Show<PlainWindow>())!;
        ui.Step(10);
        var order = new List<string>();
        w.onDisabled += (_, s) => order.Add("disabled " + s);
        double start = Time.ElapsedAsDouble;
        w.CloseThenDestroy(() => order.Add("before destroy"));
        // With a clip, nothing may be reported until it ends. With a length of 0 the callback and
        // the destroy have already happened inside the call, so no frames are needed. Neither case
        // reports a Closed state.
        if (clip > 0)
        {
            Assert.True(w.animation!.IsPlayingClip("anim_close"));
            Assert.Empty(order);
            Assert.True(ui.Host.RunUntil(() => w.destroyed, 40));
            Assert.InRange(Time.ElapsedAsDouble - start, clip, clip + 0.1);
        }
        Assert.True(w.destroyed);
        Assert.Equal(new[] { "before destroy", "disabled Destroyed" }, order);
        ui.Step(10);
        Assert.Equal(2, order.Count);
        Assert.Null(ui.Manager.Get(PlainWindow.uiName));
    }

    [Fact]
    public void A_destroy_during_close_then_destroy_skips_the_callback()
    {
        using var ui = new UiFixture(frameStep: 0.05f);
        ui.AddWindow(PlainWindow.uiName, closeLength: 0.25f);
        var w = ui.Await(ui.Manager.Show<PlainWindow>())!;
        ui.Step(10);
        int before = 0;
        w.CloseThenDestroy(() => before++);
        ui.Step();
        // The callback belongs to the end of the clip, so destroying the window first drops it for
        // good.
        w.Destroy();
        ui.Step(10);
        Assert.Equal(0, before);
        Assert.True(w.destroyed);
    }

    [Fact]
    public void Reopening_during_the_close_clip_keeps_the_window_open()
    {
        using var ui = new UiFixture(frameStep: 0.05f);
        ui.AddWindow(PlainWindow.uiName, closeLength: 0.25f);
        var w = ui.Await(ui.Manager.Show<PlainWindow>())!;
        ui.Step(10);
        w.Close();
        ui.Step(2);
        // Two steps reach 0.1 s of the 0.25 s clip. Activating the window cancels the pending
        // hide, so it is still active after ten more steps.
        w.SetActive(true);
        ui.Step(10);
        Assert.True(w.activeSelf);
    }

    [Fact]
    public void Animation_callbacks_follow_the_clip_and_stop()
    {
        using var ui = new UiFixture(frameStep: 0.05f);
        ui.AddWindow(PlainWindow.uiName, closeLength: 0.4f);
        var w = ui.Await(ui.Manager.Show<PlainWindow>())!;
        ui.Step(10);
        int calls = 0;
        // An unknown clip name does not run the callback, unlike a node without an animation
        // component, which runs it at once.
        w.PlayAnimation("missing", () => calls++);
        Assert.Equal(0, calls);
        w.PlayAnimation("anim_close", () => calls++);
        // Two steps are 0.1 s, under half of the 0.4 s clip, so stopping drops the callback. The
        // six steps further down are 0.3 s, past half, and there the callback runs exactly once.
        ui.Step(2);
        w.StopAnimation();
        ui.Step(20);
        Assert.Equal(0, calls); // stopped in the first half
        w.PlayAnimation("anim_close", () => calls++);
        ui.Step(6);
        w.StopAnimation();
        ui.Step(10);
        Assert.Equal(1, calls);

        var bare = new PlainWindow2();
        bare.PlayAnimation("anim_open", () => calls++);
        Assert.Equal(2, calls); // no animation component: called at once
    }
}

/// <summary>
/// Its name is given no template, so a Show of it ends in null.
/// </summary>
internal sealed class OtherWindowNoTemplateCheck : UIBase
{
    public static string uiName = "NotThere";
    public override string name => uiName;
}

internal sealed class ReleasingWindow : UIBase
{
    public static string uiName = "ReleasingWindow";
    public override string name => uiName;
    /// <summary>
    /// Set in the constructor, so the flag is already there when Show makes the window static.
    /// </summary>
    public ReleasingWindow() => releaseOnClose = true;
}
