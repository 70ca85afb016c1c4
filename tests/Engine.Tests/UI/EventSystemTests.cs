/*
 * Checks how pointer input is turned into UI events: which object is hit, who receives the event
 * and in what order. Tests queue input on a headless host and run a frame with Step, or use Click
 * and Drag for whole gestures, then compare the entries that Probe and ClickProbe wrote. Those
 * entries go to the static Probe.Log, which outlives a host, so it is cleared before a sequence
 * whose exact content matters. Hit tests depend on canvas order, sibling order, masks, groups and
 * raycast settings, and events then bubble up to a parent that can receive them.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// Keeps only click entries, so the down, up and hover entries of a full Probe do not disturb a
    /// comparison of click targets.
    /// </summary>
    private static List<string> Clicks() => Probe.Log.Where(l => l.EndsWith(":click")).ToList();

    /// <summary>
    /// Three button changes are queued before one Step. Looking only at the final state would show
    /// a single press and lose the click, so the test checks both the events and the recorded
    /// edges.
    /// </summary>
    [Fact]
    public void Presses_and_releases_inside_one_frame_keep_their_order()
    {
        Probe.Log.Clear();
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas("c", order: 0);
        UIKit.Image("p", canvas.Transform, 0, 0, 200, 200).SceneObject.AddComponent<Probe>();
        // Hovers in a frame of its own, so that the enter event is logged and cleared before the
        // presses are examined.
        host.PointerMove(50, 50);
        host.Step();
        Probe.Log.Clear();

        host.PointerDown();
        host.PointerUp();
        host.PointerDown();
        host.Step();
        Assert.Equal(new[] { "p:down", "p:up", "p:click", "p:down" }, Probe.Log);
        // The last queued edge was a press, so the button remains held into the next part of the
        // test.
        Assert.True(Input.GetMouseButton(0));
        Assert.Equal(new[] { new ButtonEdge(0, true), new ButtonEdge(0, false), new ButtonEdge(0, true) }, Input.ButtonEdges);

        Probe.Log.Clear();
        host.PointerDown(); // already held: nothing
        host.PointerUp();
        host.Step();
        // The click pairs this release with the press from the frame before, and the repeated
        // press adds no second down.
        Assert.Equal(new[] { "p:up", "p:click" }, Probe.Log);
        Assert.False(Input.GetMouseButton(0));
    }

    /// <summary>
    /// The variable names describe neither order: low starts at 10 and high at 5. Point (160, 160)
    /// lies in a, b and c, while (120, 120) misses c, which starts at 150.
    /// </summary>
    [Fact]
    public void Higher_sorting_order_wins_then_later_sibling()
    {
        Probe.Log.Clear();
        using var host = new HeadlessHost();
        var low = UIKit.Canvas("low", order: 10);
        var high = UIKit.Canvas("high", order: 5);
        UIKit.Image("a", low.Transform, 100, 100, 200, 200).SceneObject.AddComponent<ClickProbe>();
        var b = UIKit.Image("b", high.Transform, 100, 100, 200, 200);
        b.SceneObject.AddComponent<ClickProbe>();
        var c = UIKit.Image("c", high.Transform, 150, 150, 200, 200);
        c.SceneObject.AddComponent<ClickProbe>();

        host.Click(160, 160);
        Assert.Equal(new[] { "a:click" }, Clicks()); // order 10 above order 5

        high.SortingOrder = 20;
        Probe.Log.Clear();
        host.Click(160, 160);
        Assert.Equal(new[] { "c:click" }, Clicks()); // c is the later sibling

        // Moves c before b among the siblings, which makes b the later one and therefore the
        // topmost.
        c.Transform.SetAsFirstSibling();
        Probe.Log.Clear();
        host.Click(160, 160);
        Assert.Equal(new[] { "b:click" }, Clicks());

        Probe.Log.Clear();
        host.Click(120, 120); // only b and a here
        Assert.Equal(new[] { "b:click" }, Clicks());
    }

    [Fact]
    public void Nested_canvas_sorts_by_its_own_order_and_needs_its_own_raycaster()
    {
        Probe.Log.Clear();
        using var host = new HeadlessHost();
        var root = UIKit.Canvas("root", order: 0);
        var other = UIKit.Canvas("other", order: 5);
        UIKit.Image("o", other.Transform, 0, 0, 400, 400).SceneObject.AddComponent<ClickProbe>();
        var nested = UIKit.Canvas("nested", order: 9, parent: root.Transform);
        UIKit.Image("n", nested.Transform, 0, 0, 400, 400).SceneObject.AddComponent<ClickProbe>();

        host.Click(50, 50);
        // The nested order 9 beats the order 5 of the other canvas, even though its root has only
        // 0.
        Assert.Equal(new[] { "n:click" }, Clicks());

        nested.OverrideSorting = false; // now drawn with its root at order 0
        Probe.Log.Clear();
        host.Click(50, 50);
        Assert.Equal(new[] { "o:click" }, Clicks());

        nested.OverrideSorting = true;
        // The root's raycaster remains enabled but does not stand in for the nested one, so the
        // click falls through to the other canvas.
        nested.GetComponent<GraphicRaycaster>()!.Enabled = false;
        Probe.Log.Clear();
        host.Click(50, 50);
        Assert.Equal(new[] { "o:click" }, Clicks());
    }

    [Fact]
    public void Canvas_groups_block_hits_unless_a_lower_group_ignores_its_parents()
    {
        Probe.Log.Clear();
        using var host = new HeadlessHost();
        var back = UIKit.Canvas("back", order: 0);
        UIKit.Image("under", back.Transform, 0, 0, 500, 500).SceneObject.AddComponent<ClickProbe>();
        var front = UIKit.Canvas("front", order: 1);
        var panel = UIKit.Rect("panel", front.Transform, 0, 0, 500, 500);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var top = UIKit.Image("top", panel, 0, 0, 200, 200);
        top.SceneObject.AddComponent<ClickProbe>();

        host.Click(50, 50);
        Assert.Equal(new[] { "top:click" }, Clicks());

        // The group sits on the panel, yet the setting reaches the image below it, and the click
        // passes to the back canvas.
        group.BlocksRaycasts = false;
        Probe.Log.Clear();
        host.Click(50, 50);
        Assert.Equal(new[] { "under:click" }, Clicks());

        var inner = top.SceneObject.AddComponent<CanvasGroup>();
        // The panel's group still lets hits through. The inner group cuts itself off from that
        // setting and blocks by its own, so the image can be hit again.
        inner.IgnoreParentGroups = true;
        Probe.Log.Clear();
        host.Click(50, 50);
        Assert.Equal(new[] { "top:click" }, Clicks());

        // Takes the image itself out of hit testing, whatever its group allows.
        top.RaycastTarget = false;
        Probe.Log.Clear();
        host.Click(50, 50);
        Assert.Equal(new[] { "under:click" }, Clicks());
    }

    [Fact]
    public void Rect_mask_limits_hits_and_events_bubble_to_the_nearest_receiver()
    {
        Probe.Log.Clear();
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas("c");
        var view = UIKit.Rect("view", canvas.Transform, 0, 0, 100, 100);
        view.SceneObject.AddComponent<RectMask>();
        // The view has no graphic of its own. It gets the click because the leaf is hit and the
        // event climbs through inner, which has no receiver either.
        view.SceneObject.AddComponent<ClickProbe>();
        var inner = UIKit.Rect("inner", view, 0, 0, 300, 300);
        UIKit.Image("leaf", inner, 0, 0, 300, 300); // no receiver of its own

        host.Click(50, 50);
        Assert.Equal(new[] { "view:click" }, Clicks());
        Probe.Log.Clear();
        // The leaf extends to 300, so only the 100 x 100 mask keeps this point from hitting it.
        host.Click(200, 200); // outside the mask: nothing is hit
        Assert.Empty(Probe.Log);
    }

    /// <summary>
    /// Hover covers the whole chain of parents: entering the child leaves the parent entered, and
    /// leaving both reports the child's exit before the parent's.
    /// </summary>
    [Fact]
    public void Enter_exit_down_up_click_sequence_and_click_count()
    {
        Probe.Log.Clear();
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas("c");
        var parent = UIKit.Image("p", canvas.Transform, 0, 0, 400, 400);
        parent.SceneObject.AddComponent<Probe>();
        var child = UIKit.Image("k", parent.Transform, 0, 0, 100, 100);
        child.SceneObject.AddComponent<Probe>();

        host.PointerMove(300, 300);
        host.Step();
        Assert.Equal(new[] { "p:enter" }, Probe.Log);
        Probe.Log.Clear();
        host.PointerMove(50, 50);
        host.Step();
        Assert.Equal(new[] { "k:enter" }, Probe.Log); // parent stays hovered
        Probe.Log.Clear();
        host.Click(50, 50);
        // The pointer is already over the child, so no enter entry comes before the down.
        Assert.Equal(new[] { "k:down", "k:up", "k:click" }, Probe.Log);
        host.Click(50, 50);
        // A second click at the same place continues the count begun by the first one.
        Assert.Equal(2, child.GetComponent<Probe>()!.Last!.ClickCount);
        Probe.Log.Clear();
        host.PointerMove(900, 600);
        host.Step();
        Assert.Equal(new[] { "k:exit", "p:exit" }, Probe.Log);
    }

    [Fact]
    public void Drag_begins_only_past_the_threshold()
    {
        Probe.Log.Clear();
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas("c");
        UIKit.Image("d", canvas.Transform, 0, 0, 400, 400).SceneObject.AddComponent<Probe>();
        UIKit.Image("target", canvas.Transform, 500, 0, 100, 100).SceneObject.AddComponent<Probe>();
        UIEventSystem.Current!.DragThreshold = 10;

        // The whole movement is 6 px, under the threshold of 10, so the gesture ends as a click
        // and no drag starts.
        host.Drag(new Vector2(100, 100), new Vector2(106, 100), steps: 3);
        Assert.DoesNotContain("d:begin", Probe.Log);
        Assert.Contains("d:click", Probe.Log);

        Probe.Log.Clear();
        // Five steps across 450 px move 90 px each, so the first step already passes the
        // threshold. That step gives both begin and drag, which is why five drag entries are
        // expected.
        host.Drag(new Vector2(100, 100), new Vector2(550, 50), steps: 5);
        // Leaves out hover entries, which appear as the pointer leaves the image and would shift
        // the indexes checked below.
        var d = Probe.Log.Where(l => l.StartsWith("d:") && l is not ("d:enter" or "d:exit")).ToList();
        Assert.Equal("d:down", d[0]);
        Assert.Equal("d:begin", d[1]);
        Assert.Equal(5, d.Count(l => l == "d:drag"));
        Assert.Contains("target:drop", Probe.Log);
        Assert.Equal("d:end", d[^1]);
        Assert.DoesNotContain("d:click", Probe.Log); // released over another object
        // The target handles the drop before the source is told that its drag has ended.
        Assert.True(Probe.Log.IndexOf("target:drop") < Probe.Log.IndexOf("d:end"));
    }

    /// <summary>
    /// The button takes the press, but the drag goes to the list behind it. The release at (50,
    /// 150) is still over the 200 px button, so it is the drag that cancels the click and not the
    /// release position.
    /// </summary>
    [Fact]
    public void Dragging_a_button_inside_a_drag_receiver_cancels_its_click()
    {
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas("c");
        var list = UIKit.Image("list", canvas.Transform, 0, 0, 400, 400);
        list.SceneObject.AddComponent<Probe>();
        var button = UIKit.Image("btn", list.Transform, 0, 0, 200, 200).SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Probe.Log.Clear();
        host.Drag(new Vector2(50, 50), new Vector2(50, 150), steps: 4);
        Assert.Equal(0, clicks);
        Assert.Contains("list:begin", Probe.Log);
        Assert.False(button.IsPressed);

        // A plain click afterwards shows that the cancelled press leaves nothing behind that would
        // block the button.
        host.Click(50, 50);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Scroll_goes_to_the_nearest_scroll_receiver()
    {
        Probe.Log.Clear();
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas("c");
        var p = UIKit.Image("p", canvas.Transform, 0, 0, 400, 400);
        p.SceneObject.AddComponent<Probe>();
        // Hit first at (50, 50), but it has no scroll receiver, so the event climbs to its parent.
        UIKit.Image("k", p.Transform, 0, 0, 100, 100);
        host.PointerMove(50, 50);
        host.Scroll(2);
        host.Step();
        Assert.Contains("p:scroll", Probe.Log);
        Assert.Equal(new Vector2(0, 2), p.GetComponent<Probe>()!.Last!.ScrollDelta);
    }

    /// <summary>
    /// Queries the event system directly, with no Step at all. A destroyed object must therefore be
    /// gone from the very next query, not from the next frame.
    /// </summary>
    [Fact]
    public void Raycast_all_lists_hits_topmost_first_and_skips_destroyed()
    {
        using var host = new HeadlessHost();
        var a = UIKit.Canvas("a", order: 1);
        var b = UIKit.Canvas("b", order: 2);
        var ia = UIKit.Image("ia", a.Transform, 0, 0, 100, 100);
        var ib = UIKit.Image("ib", b.Transform, 0, 0, 100, 100);
        var results = new List<RaycastResult>();
        UIEventSystem.Current!.RaycastAll(new PointerEventData { Position = new Vector2(10, 10) }, results);
        Assert.Equal(new[] { "ib", "ia" }, results.Select(r => r.SceneObject!.Name));
        Assert.Equal(new[] { 2, 1 }, results.Select(r => r.SortingOrder));
        EngineObject.Destroy(ib.SceneObject);
        // Reuses the list from the first call. Expecting a single name shows that old results are
        // replaced and not added to.
        UIEventSystem.Current.RaycastAll(new PointerEventData { Position = new Vector2(10, 10) }, results);
        Assert.Equal(new[] { "ia" }, results.Select(r => r.SceneObject!.Name));
    }

    private sealed class PassThroughImage : Image
    {
        /// <summary>
        /// Rejects each point, so the image is drawn but a click goes to what lies beneath it.
        /// </summary>
        public override bool IsRaycastLocationValid(Vector2 screenPoint) => false;
    }

    [Fact]
    public void Location_filter_and_padding_shape_the_hit_area()
    {
        Probe.Log.Clear();
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas("c");
        var button = UIKit.Image("b", canvas.Transform, 0, 0, 100, 100);
        button.SceneObject.AddComponent<ClickProbe>();
        button.RaycastPadding = new Vector4(-20, 0, 0, 0); // grows 20 px to the left
        var cover = UIKit.Rect("cover", canvas.Transform, 0, 0, 100, 100).SceneObject.AddComponent<PassThroughImage>();
        cover.SceneObject.AddComponent<ClickProbe>();

        host.Click(50, 50); // the cover is drawn on top but never hit
        Assert.Equal(new[] { "b:click" }, Clicks());
        Probe.Log.Clear();
        // The image now spans 30 to 130 and its hit area starts at 30 - 20 = 10. So x = 15 hits
        // outside the drawn image, while x = 5 misses. The cover still lies over both points and
        // is ignored.
        button.RectTransform.AnchoredPosition = new Vector2(30, 0);
        host.Click(15, 50);
        Assert.Equal(new[] { "b:click" }, Clicks());
        Probe.Log.Clear();
        host.Click(5, 50);
        Assert.Empty(Clicks());
    }
}
