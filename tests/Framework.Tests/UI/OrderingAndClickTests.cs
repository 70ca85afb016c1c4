/*
 * Checks the UIManager operations that decide which window lies in front and which takes clicks.
 * The ordering tests work on eight siblings whose starting index is known, so a final index shows
 * what moved. Sort order and layers are set on bare scene objects, without windows. The click
 * tests show windows, step so that the manager registers them, then block and resume while reading
 * the result through TakesClicks.
 */
using Engine;
using Engine.UI;
using FrameWork;

namespace Framework.Tests.UI;

public class OrderingAndClickTests
{
    /// <summary>
    /// Children are added in order, so entry i starts at sibling index i. A lower index lies behind
    /// a higher one.
    /// </summary>
    private static List<Transform> Siblings(int count)
    {
        var parent = new SceneObject("parent");
        var list = new List<Transform>();
        for (int i = 0; i < count; i++)
        {
            var so = new SceneObject("s" + i);
            so.Transform.SetParent(parent.Transform, false);
            list.Add(so.Transform);
        }
        return list;
    }

    /// <summary>
    /// The case (6, 2) ends as s0 s1 s6 s3 s2 s4 s5 s7: the back one takes index 2, the forward one
    /// goes to 4 and s3 stays put. In (1, 5) s1 is already behind, yet it still moves up to sit
    /// directly below s5.
    /// </summary>
    [Theory]
    // back index, forward index -> back's and forward's indices after
    [InlineData(5, 4, 4, 5)]
    [InlineData(6, 2, 2, 4)]
    [InlineData(1, 5, 4, 5)]
    public void Bring_back_of(int back, int forward, int backAfter, int forwardAfter)
    {
        using var ui = new UiFixture();
        var s = Siblings(8);
        ui.Manager.BringBackOf(s[back], s[forward]);
        Assert.Equal((backAfter, forwardAfter), (s[back].GetSiblingIndex(), s[forward].GetSiblingIndex()));
        if (back == 6) Assert.Equal(3, s[3].GetSiblingIndex());
    }

    /// <summary>
    /// The case (1, 5) ends as s0 s2 s3 s5 s4 s1 s6 s7, with s4 unmoved between the two. In (7, 2)
    /// the forward one comes down to index 3, directly above s2, which stays.
    /// </summary>
    [Theory]
    // forward index, back index -> forward's and back's indices after
    [InlineData(1, 5, 5, 3)]
    [InlineData(7, 2, 3, 2)]
    public void Bring_forward_of(int forward, int back, int forwardAfter, int backAfter)
    {
        using var ui = new UiFixture();
        ui.AddWindow(PlainWindow.uiName);
        var s = Siblings(8);
        // Uninitialized nodes wrap the existing objects, so ordering can be tested without loading
        // a template.
        var f = NodeBase.CreateUnInitialized<PlainWindow>(s[forward].SceneObject);
        var b = NodeBase.CreateUnInitialized<PlainWindow2>(s[back].SceneObject);
        ui.Manager.BringForwardOf(f, b);
        Assert.Equal((forwardAfter, backAfter), (s[forward].GetSiblingIndex(), s[back].GetSiblingIndex()));
        if (forward == 1) Assert.Equal(4, s[4].GetSiblingIndex());
    }

    [Fact]
    public void Siblings_of_different_parents_are_not_reordered()
    {
        using var ui = new UiFixture();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        // b hangs under a parent while a has none, so their sibling indices are not comparable and
        // the call logs an error.
        b.Transform.SetParent(Siblings(1)[0], false);
        ui.Manager.BringBackOf(a.Transform, b.Transform);
        Assert.Contains("ui a 和 b 不是挂在一个Transform下面，无法进行排序", ui.Errors);
        ui.Manager.BringForward("Nothing");
        Assert.Contains("ui Nothing is not initialized", ui.Errors);
    }

    [Fact]
    public void Sort_order_and_layers()
    {
        using var ui = new UiFixture();
        var bare = new SceneObject("bare");
        // Without a Canvas on the object and without addCanvas, the call adds nothing.
        UIManager.SetSortOrder(bare, EDepthLevel.MainWnd);
        Assert.Null(bare.GetComponent<Canvas>());
        UIManager.SetSortOrder(bare, EDepthLevel.MainWnd, addCanvas: true);
        Assert.Equal((8, true), (bare.GetComponent<Canvas>()!.SortingOrder, bare.GetComponent<Canvas>()!.OverrideSorting));
        var child = new SceneObject("child");
        child.Transform.SetParent(bare.Transform, false);
        UIManager.SetLayer(bare, 7);
        Assert.Equal(7, child.Layer);
        // Layer 7 reached the child through the default recursion; here only the parent changes,
        // so the child keeps 7.
        UIManager.SetLayer(bare, 3, recursively: false);
        Assert.Equal((3, 7), (bare.Layer, child.Layer));
    }

    /// <summary>
    /// An object without a CanvasGroup counts as taking clicks, since the null lookup falls back to
    /// true.
    /// </summary>
    private static bool TakesClicks(UIBase w) => w.gameObject!.GetComponent<CanvasGroup>()?.BlocksRaycasts ?? true;

    [Fact]
    public void Click_blocking_spares_the_named_window_static_and_pending_nodes()
    {
        using var ui = new UiFixture();
        ui.AddWindow(PlainWindow.uiName);
        ui.AddWindow(OtherWindow.uiName);
        ui.AddWindow(PlainWindow2.uiName);
        var a = ui.Await(ui.Manager.Show<PlainWindow>())!;
        var b = ui.Await(ui.Manager.Show<OtherWindow>())!;
        var popup = ui.Await(ui.Manager.Show<PlainWindow2>(isStatic: true))!;
        ui.Step();
        ui.Manager.IgnoreClickEvent(OtherWindow.uiName);
        Assert.False(TakesClicks(a));
        Assert.True(TakesClicks(b));
        Assert.True(TakesClicks(popup));
        // A name that matches no window spares none, so b, spared by the call before, is now
        // blocked as well.
        ui.Manager.IgnoreClickEvent("not registered");
        Assert.False(TakesClicks(b));
        ui.Manager.ResumeClickEvent();
        Assert.True(TakesClicks(a) && TakesClicks(b));
    }

    [Fact]
    public void A_window_whose_object_was_destroyed_elsewhere_is_skipped_by_blocking_and_depth()
    {
        using var ui = new UiFixture();
        ui.AddWindow(PlainWindow.uiName, canvas: false);
        ui.AddWindow(OtherWindow.uiName);
        var lost = ui.Await(ui.Manager.Show<PlainWindow>())!;
        var b = ui.Await(ui.Manager.Show<OtherWindow>())!;
        ui.Step();
        // The object is destroyed directly rather than through the node, so the manager still has
        // a window whose object is gone when it blocks clicks or applies depth.
        EngineObject.DestroyImmediate(lost.gameObject!);
        ui.Manager.IgnoreClickEvent("none of these");
        Assert.False(TakesClicks(b));
        ui.Manager.ResumeClickEvent();
        Assert.True(TakesClicks(b));
        int order = b.gameObject!.GetComponent<Canvas>()!.SortingOrder;
        lost.depthLevel = EDepthLevel.MainWnd;
        ui.Step(2);
        Assert.Empty(ui.Log.TextsOf(LogType.Exception));
        Assert.Equal(order, b.gameObject!.GetComponent<Canvas>()!.SortingOrder);
        // adding a canvas to the dead object would throw
        Assert.Null(Record.Exception(() => UIManager.SetSortOrder(lost.gameObject, EDepthLevel.MainWnd, addCanvas: true)));
    }

    [Fact]
    public void Delayed_block_reaches_a_window_registered_in_the_next_update()
    {
        using var ui = new UiFixture();
        ui.AddWindow(PlainWindow.uiName);
        var w = ui.Await(NodeBase.Create<PlainWindow>(default))!;
        // The window is not registered yet. The delayed block waits for the next update, by which
        // time ManageNode has taken effect, so the window still takes clicks until the step.
        ui.Manager.IgnoreClickEvent(null, delayed: true);
        ui.Manager.ManageNode(w);
        Assert.True(TakesClicks(w));
        ui.Step();
        Assert.False(TakesClicks(w));

        var target = new SceneObject("target");
        ui.Manager.IgnoreClickEvent(target, true, delayed: true);
        EngineObject.Destroy(target);
        ui.Step(2); // the destroyed target is skipped
        var other = new SceneObject("other");
        // The immediate form acts within the call and adds the CanvasGroup that the object lacked.
        ui.Manager.IgnoreClickEvent(other, true);
        Assert.False(other.GetComponent<CanvasGroup>()!.BlocksRaycasts);
    }
}
