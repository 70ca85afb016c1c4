/*
 * Drives UIEventListener and UIIgnoreImageEvent, mostly with simulated pointer input. A
 * HeadlessHost is created first and supplies the frames, clicks and drags; Build then makes a
 * canvas with a scroll view, and a test subscribes to the listener on its item. Results are read
 * from lists or counters filled by the handlers, and from the scroll content's position, which
 * shows whether a drag was passed on.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;

namespace Framework.Tests.UI;

public class UIEventListenerTests
{
    /// <summary>A canvas with a vertical scroll view (400 x 300 in the middle of the screen) whose tall content holds one item.</summary>
    private static (ScrollRect scroll, SceneObject item) Build()
    {
        var root = SceneObject.CreateUI("Canvas");
        root.RectTransform!.Stretch();
        root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        var view = SceneObject.CreateUI("View", root.Transform);
        var vrt = view.RectTransform!;
        vrt.SizeDelta = new Vector2(400, 300);
        view.AddComponent<Image>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = SceneObject.CreateUI("Content", view.Transform);
        // The content is 1200 tall in a view of 300, so it has room to move when a drag reaches
        // the scroll view.
        content.RectTransform!.SizeDelta = new Vector2(400, 1200);
        scroll.Content = content.RectTransform;
        var item = SceneObject.CreateUI("Item", content.Transform);
        item.RectTransform!.SizeDelta = new Vector2(400, 1200);
        // The image makes the item a target for raycasts, so pointer events land on it rather than
        // on the view behind.
        item.AddComponent<Image>();
        return (scroll, item);
    }

    [Fact]
    public void Get_listener_reuses_the_component()
    {
        using var host = new HeadlessHost();
        var so = new SceneObject("a");
        Assert.Same(UIEventListener.GetListener(so), UIEventListener.GetListener(so));
        Assert.Null(UIEventListener.GetListener(null));
        var gone = new SceneObject("gone");
        // A destroyed object is still a non-null reference in C#, so this is a separate case from
        // the null argument above.
        EngineObject.DestroyImmediate(gone);
        Assert.Null(UIEventListener.GetListener(gone));
    }

    [Fact]
    public void Click_is_reported_but_a_drag_is_not_a_click_and_passes_to_the_scroll_view()
    {
        using var host = new HeadlessHost();
        var (scroll, item) = Build();
        var listener = UIEventListener.GetListener(item)!;
        var events = new List<string>();
        listener.onPointerClick += (_, _) => events.Add("click");
        listener.onPointerDown += (_, _) => events.Add("down");
        host.Step();
        host.Click(640, 360);
        Assert.Equal(new[] { "down", "click" }, events);

        events.Clear();
        float before = scroll.Content!.AnchoredPosition.Y;
        // The pointer travels 120 units vertically while pressed, which makes the gesture a drag,
        // so its release is not reported as a click.
        host.Drag(new Vector2(640, 300), new Vector2(640, 420), steps: 6);
        Assert.Equal(new[] { "down" }, events);
        Assert.NotEqual(before, scroll.Content.AnchoredPosition.Y); // nobody here listens to drags: the scroll view moved
    }

    [Fact]
    public void A_drag_subscriber_keeps_the_drag_from_the_scroll_view()
    {
        using var host = new HeadlessHost();
        var (scroll, item) = Build();
        var listener = UIEventListener.GetListener(item)!;
        var events = new List<string>();
        // Subscribing to the drag events is what makes the listener keep the drag. The unchanged
        // content position at the end shows that the scroll view did not receive it.
        listener.onBeginDrag += (_, _) => events.Add("begin");
        listener.onDrag += (_, _) => events.Add("drag");
        listener.onEndDrag += (_, _) => events.Add("end");
        listener.onPointerClick += (_, _) => events.Add("click");
        host.Step();
        float before = scroll.Content!.AnchoredPosition.Y;
        host.Drag(new Vector2(640, 300), new Vector2(640, 420), steps: 6);
        Assert.Equal("begin", events[0]);
        Assert.Contains("drag", events);
        Assert.Equal("end", events[^1]);
        Assert.DoesNotContain("click", events);
        Assert.Equal(before, scroll.Content.AnchoredPosition.Y);
    }

    /// <summary>
    /// Counts the drags it receives, so a test can tell which of several handlers was reached.
    /// </summary>
    private sealed class DragCounter : Script, IDragReceiver
    {
        public int Drags;
        public void OnDrag(PointerEventData eventData) => Drags++;
    }

    [Fact]
    public void An_unheard_drag_goes_to_the_first_handler_above_only()
    {
        using var host = new HeadlessHost();
        var grand = new SceneObject("grand");
        var far = grand.AddComponent<DragCounter>();
        var parent = new SceneObject("parent");
        parent.Transform.SetParent(grand.Transform, false);
        var first = parent.AddComponent<DragCounter>();
        var second = parent.AddComponent<DragCounter>();
        var item = new SceneObject("item");
        item.Transform.SetParent(parent.Transform, false);
        // No drag handler is subscribed, so the event is passed on. The search stops at the
        // nearest ancestor that can receive it and takes one component there: first gets 1, while
        // second on the same object and far one level higher get 0.
        UIEventListener.GetListener(item)!.OnDrag(new PointerEventData());
        Assert.Equal((1, 0, 0), (first.Drags, second.Drags, far.Drags));
    }

    [Fact]
    public void Removing_all_clicks_leaves_other_events()
    {
        using var host = new HeadlessHost();
        var (_, item) = Build();
        var listener = UIEventListener.GetListener(item)!;
        int clicks = 0, ups = 0;
        listener.onPointerClick += (_, _) => clicks++;
        listener.onPointerClick += (_, _) => clicks++;
        listener.onPointerUp += (_, _) => ups++;
        // Both click handlers go in one call while the up handler stays, so a single click gives 0
        // clicks and 1 up.
        listener.OnRemoveAllClickEvent();
        host.Step();
        host.Click(640, 360);
        Assert.Equal((0, 1), (clicks, ups));
    }

    [Fact]
    public void Ignore_image_lets_clicks_through()
    {
        using var host = new HeadlessHost();
        var root = SceneObject.CreateUI("Canvas");
        root.RectTransform!.Stretch();
        root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        var buttonObject = SceneObject.CreateUI("Button", root.Transform);
        buttonObject.RectTransform!.SizeDelta = new Vector2(200, 100);
        buttonObject.AddComponent<Image>();
        var button = buttonObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The cover is the later sibling and fills the canvas, so it lies over the button.
        // UIIgnoreImageEvent has to let the click through for the button to count 1.
        var cover = SceneObject.CreateUI("Cover", root.Transform);
        cover.RectTransform!.Stretch();
        cover.AddComponent<UIIgnoreImageEvent>();
        host.Step();
        host.Click(640, 360);
        Assert.Equal(1, clicks);
    }
}
