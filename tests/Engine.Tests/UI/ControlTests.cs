/*
 * Exercises the UI controls, buttons, sliders and scroll views, through simulated pointer input,
 * and UIEvent directly. A control test opens a HeadlessHost, builds a small canvas with UIKit or
 * the MakeSlider and MakeScrollView helpers, moves or drags the pointer, and reads the resulting
 * state. Where input is given by hand with PointerMove, PointerDown or PointerUp, a Step has to
 * follow before its effect is checked. Positions are in pixels with y growing upwards, and the
 * expected numbers follow from the rectangles that the helpers lay out.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

public class ControlTests
{
    [Fact]
    public void Button_clicks_only_when_interactable_and_tints_its_graphic()
    {
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas("c");
        var img = UIKit.Image("b", canvas.Transform, 0, 0, 100, 100);
        var button = img.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // The button covers 0 to 100 on both axes, so (50, 50) is its centre, and moving there
        // without pressing is a hover.
        host.PointerMove(50, 50);
        host.Step();
        Assert.Equal(button.HighlightedColor, img.Tint);
        host.PointerDown();
        host.Step();
        Assert.Equal(button.PressedColor, img.Tint);
        // Checks the colour in the recorded frame too, so the tint has to reach the drawing and
        // not just the property.
        Assert.Equal(button.PressedColor, host.Recorder.LastFrame.Last().Color);
        host.PointerUp();
        host.Step();
        Assert.Equal(1, clicks);

        // A click on a disabled button must neither count nor show the highlighted or pressed
        // colour.
        button.Interactable = false;
        host.Click(50, 50);
        Assert.Equal(1, clicks);
        Assert.Equal(button.DisabledColor, img.Tint);

        button.Interactable = true;
        // The group sits on the canvas, above the button. The button's own Interactable is true
        // again, so it is the parent's switch that blocks this click.
        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        host.Click(50, 50);
        Assert.Equal(1, clicks);
        group.Interactable = true;
        host.Click(50, 50);
        Assert.Equal(2, clicks);

        host.Click(50, 50, button: 1); // right button does not click
        Assert.Equal(2, clicks);

        // Hidden while pressed: the press is forgotten, and shown again it draws normal.
        host.PointerMove(50, 50);
        host.PointerDown();
        host.Step();
        Assert.True(button.IsPressed);
        img.SceneObject.SetActive(false);
        // Read without a Step in between: deactivating the object drops the press at once.
        Assert.False(button.IsPressed);
        // The release happens far outside the button, so when it is shown again no pointer hovers
        // over it and the normal colour is the right one.
        host.PointerMove(500, 500);
        host.PointerUp();
        host.Step();
        img.SceneObject.SetActive(true);
        host.Step();
        Assert.Equal(button.NormalColor, img.Tint);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Instantiated_copies_have_their_own_listeners()
    {
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas("c");
        var original = UIKit.Image("b", canvas.Transform, 0, 0, 100, 100).SceneObject.AddComponent<Button>();
        int a = 0, b = 0;
        original.OnClick.AddListener(() => a++);
        // Instantiating a component copies its whole object and returns the matching component of
        // the copy. Listeners added in code must not come along, or one click would run the
        // handlers of both buttons.
        var copy = EngineObject.Instantiate(original, canvas.Transform);
        Assert.NotSame(original.OnClick, copy.OnClick);
        Assert.Equal(0, copy.OnClick.ListenerCount);
        copy.OnClick.AddListener(() => b++);
        // Both buttons cover the same area and the later sibling lies on top, so moving the copy
        // to the front of the list leaves the original to take the click.
        copy.Transform.SetAsFirstSibling();
        host.Click(50, 50); // the original is the later sibling, on top
        Assert.Equal((1, 0), (a, b));
        // Called directly, because the original covers the copy and a click would never reach it.
        copy.OnClick.Invoke();
        Assert.Equal((1, 1), (a, b));
    }

    [Fact]
    public void Event_listeners_run_in_order_and_survive_a_throwing_one()
    {
        var ev = new UIEvent<int>();
        var seen = new List<string>();
        // Kept in a variable because RemoveListener needs the same delegate again; a second,
        // identical lambda would be a different one.
        Action<int> first = v => seen.Add($"1:{v}");
        ev.AddListener(first);
        ev.AddListener(_ => throw new InvalidOperationException("boom"));
        ev.AddListener(v => seen.Add($"3:{v}"));
        // The second listener throws, yet "3:7" is still recorded and the exception doesn't come
        // out of Invoke.
        ev.Invoke(7);
        Assert.Equal(new[] { "1:7", "3:7" }, seen);
        ev.RemoveListener(first);
        // Three were added and one removed; the throwing listener still counts, as an exception
        // doesn't unsubscribe it.
        Assert.Equal(2, ev.ListenerCount);
        ev.RemoveAllListeners();
        ev.Invoke(8);
        Assert.Equal(2, seen.Count);
    }

    /// <summary>
    /// Builds a slider over x 100 to 300 and y 100 to 120, so one pixel is worth 1/200 of the
    /// range. Fill and handle each sit in an area of the slider's full size, and the slider places
    /// them by their anchors: at value 0.25 the fill's AnchorMax.X and the handle's AnchorMin.X are
    /// 0.25.
    /// </summary>
    private static (Slider slider, RectTransform fill, RectTransform handle) MakeSlider(Transform canvas)
    {
        var root = UIKit.Rect("slider", canvas, 100, 100, 200, 20);
        var slider = root.SceneObject.AddComponent<Slider>();
        var fillArea = UIKit.Rect("fillArea", root, 0, 0, 200, 20);
        var fill = UIKit.Rect("fill", fillArea, 0, 0, 0, 0);
        fill.SceneObject.AddComponent<Image>();
        var handleArea = UIKit.Rect("handleArea", root, 0, 0, 200, 20);
        var handle = UIKit.Rect("handle", handleArea, 0, 0, 20, 0);
        handle.AnchorMax = new Vector2(0, 1);
        // With the pivot in the middle, the handle's centre sits on the value, so at either end
        // half of its 20 px sticks out.
        handle.Pivot = new Vector2(0.5f, 0.5f);
        handle.AnchoredPosition = Vector2.Zero;
        handle.SceneObject.AddComponent<Image>();
        // Puts a graphic under the whole slider. At value 0 the fill is empty and the handle
        // reaches from 90 to 110, so a press at x 150 would otherwise meet nothing.
        root.SceneObject.AddComponent<Image>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return (slider, fill, handle);
    }

    [Fact]
    public void Slider_value_follows_press_and_drag_and_respects_range()
    {
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas("c");
        var (slider, fill, handle) = MakeSlider(canvas.Transform);
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // 150 is 50 px from the left edge at 100, and 50 / 200 = 0.25.
        host.Click(150, 110);
        Assert.Equal(0.25f, slider.Value, 3);
        Assert.Equal(new Vector2(0.25f, 1), fill.AnchorMax);
        Assert.Equal(0.25f, handle.AnchorMin.X, 3);

        // Dragging moves at once (no threshold) and clamps past the end.
        host.Drag(new Vector2(200, 110), new Vector2(400, 110), steps: 4);
        Assert.Equal(1f, slider.Value);
        // At value 1 the handle's centre is at x 300, so its 20 px start at 290.
        Assert.Equal(new Rect(290, 100, 20, 20), handle.WorldRect);

        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        host.Click(163, 110); // 31.5% -> 3.15 -> 3
        Assert.Equal(3f, slider.Value);
        // The click gave 0.25, and the press that began the drag at x 200 gave 0.5 before any
        // movement.
        Assert.Equal(new[] { 0.25f, 0.5f }, values.Take(2));
        Assert.Equal(3f, values[^1]);

        // SetValueWithoutNotify must add nothing, and the assignment of 99, clamped to 10, adds
        // one entry, so the count grows by one over both.
        int before = values.Count;
        slider.SetValueWithoutNotify(7);
        Assert.Equal(7f, slider.Value);
        slider.Value = 99;
        Assert.Equal(10f, slider.Value);
        Assert.Equal(before + 1, values.Count);
    }

    [Fact]
    public void Slider_grabbed_by_its_handle_does_not_jump()
    {
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas("c");
        var (slider, _, _) = MakeSlider(canvas.Transform);
        slider.Value = 0.5f;
        host.Step();
        // Handle centre at x=200; grab it 6 px right of the centre, move 50 px right.
        host.Drag(new Vector2(206, 110), new Vector2(256, 110), steps: 2);
        // The 6 px between pointer and centre are kept during the drag: 256 - 6 = 250, and 150 /
        // 200 = 0.75. If the centre jumped to the pointer, the result would be 0.78.
        Assert.Equal(0.75f, slider.Value, 3);
    }

    /// <summary>
    /// Builds a 200 by 200 view at (100, 100) with content 1000 px tall. The content hangs from the
    /// top edge and takes its width from the view, so AnchoredPosition.Y is 0 at the top and grows
    /// to 1000 - 200 = 800 at the bottom.
    /// </summary>
    private static (ScrollRect scroll, RectTransform content) MakeScrollView(Transform canvas)
    {
        var view = UIKit.Rect("view", canvas, 100, 100, 200, 200);
        view.SceneObject.AddComponent<Image>();
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        var content = SceneObject.CreateUI("content", view).RectTransform!;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1000);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Inertia = false; // positions below are read right after the release
        return (scroll, content);
    }

    [Fact]
    public void Scroll_view_drags_and_wheels_within_its_bounds()
    {
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas("c");
        var (scroll, content) = MakeScrollView(canvas.Transform);
        // Measured from the content's lower edge, 900 to 1000 is its top strip, which shows at
        // screen y 200 to 300. The drag from y 250 therefore starts on the button.
        var item = UIKit.Image("item", content, 0, 900, 200, 100);
        var button = item.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var positions = new List<Vector2>();
        scroll.OnValueChanged.AddListener(positions.Add);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // Drag upwards over the item: the content follows the pointer from where the drag began
        // (the first 25 px step passed the threshold), horizontal movement is ignored, no click.
        host.Drag(new Vector2(200, 250), new Vector2(230, 350), steps: 4);
        // Of the 100 px of vertical travel the first 25 only start the drag, which leaves 75. The
        // 30 px sideways have no effect because Horizontal is off.
        Assert.Equal(new Vector2(0, 75), content.AnchoredPosition);
        Assert.Equal(0, clicks);
        // Normalized position runs from 1 at the top to 0 at the bottom over the 800 px that can
        // be scrolled.
        Assert.Equal(1f - 75f / 800f, scroll.VerticalNormalizedPosition, 3);
        Assert.NotEmpty(positions);

        // Past the bottom end: clamped.
        host.Drag(new Vector2(200, 110), new Vector2(200, 1500), steps: 3);
        Assert.Equal(800f, content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);

        // Wheel away from the user scrolls back up.
        host.PointerMove(200, 200);
        host.Scroll(5);
        host.Step();
        // The wheel moved the content 100 px back from 800.
        Assert.Equal(700f, content.AnchoredPosition.Y, 3);

        scroll.VerticalNormalizedPosition = 1f;
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
        scroll.NormalizedPosition = new Vector2(0, 0.5f);
        // Half of 800. Setting the position in code moves the content at once, with no Step
        // needed.
        Assert.Equal(400f, content.AnchoredPosition.Y, 3);

        // Content that shrinks below its position is pulled back into view.
        content.SizeDelta = new Vector2(0, 300);
        host.Step();
        // Only 300 - 200 = 100 px can be scrolled now, so the old position of 400 is cut to 100 in
        // the next step.
        Assert.Equal(100f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Unrestricted_scroll_view_moves_freely_and_small_content_stays_put_when_clamped()
    {
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas("c");
        var (scroll, content) = MakeScrollView(canvas.Transform);
        // With nothing to scroll, clamping holds the content at its start even though the pointer
        // moves 50 px per step.
        content.SizeDelta = new Vector2(0, 100); // smaller than the view
        host.Drag(new Vector2(200, 250), new Vector2(200, 150), steps: 2);
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);

        scroll.MovementType = ScrollMovement.Unrestricted;
        host.Drag(new Vector2(200, 250), new Vector2(200, 150), steps: 2);
        // Two steps of 50 px: the first starts the drag, the second moves the content down by 50.
        Assert.Equal(new Vector2(0, -50), content.AnchoredPosition); // from the first step past the threshold
    }

    [Fact]
    public void Released_drag_glides_on_slowing_down_until_stopped_or_clamped()
    {
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas("c");
        var (scroll, content) = MakeScrollView(canvas.Transform);
        scroll.Inertia = true;
        host.Step();

        host.Drag(new Vector2(200, 150), new Vector2(200, 250), steps: 4);
        // Read right after the release, so whatever is added from here on comes from inertia and
        // not from the pointer.
        float released = content.AnchoredPosition.Y;
        Assert.True(scroll.Velocity.Y > 0f);
        host.Step();
        float first = content.AnchoredPosition.Y - released;
        host.Step();
        // The distance of the second step alone, so that it can be compared with the first: the
        // glide must go on, but by less each time.
        float second = content.AnchoredPosition.Y - released - first;
        Assert.True(first > 0f && second > 0f && second < first, $"glide steps {first}, {second}");

        scroll.StopMovement();
        float stopped = content.AnchoredPosition.Y;
        host.Step(3);
        // Exact equality: after StopMovement not even a small remainder of the glide may be left.
        Assert.Equal(stopped, content.AnchoredPosition.Y);

        // A flick that slows down little runs into the bottom end: clamped there, the velocity is spent.
        scroll.DecelerationRate = 0.9f;
        host.Drag(new Vector2(200, 110), new Vector2(200, 290), steps: 2);
        // Gives the glide 120 steps to reach the end. The velocity must then be exactly zero, not
        // merely held back by the clamp.
        host.Step(120);
        Assert.Equal(800f, content.AnchoredPosition.Y, 3);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void Drag_switch_is_read_when_a_drag_begins()
    {
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas("c");
        var (scroll, content) = MakeScrollView(canvas.Transform);
        host.Step();

        scroll.DragEnabled = false;
        host.Drag(new Vector2(200, 150), new Vector2(200, 250), steps: 4);
        Assert.Equal(0f, content.AnchoredPosition.Y);
        Assert.False(scroll.IsDragging);

        // Switched off while a drag is under way: that drag goes on to its end.
        scroll.DragEnabled = true;
        // The drag is played by hand instead of with host.Drag, so that the switch can be turned
        // off halfway.
        host.PointerMove(200, 150);
        host.PointerDown();
        host.Step();
        host.PointerMove(200, 200);
        host.Step();
        // The move to y 200 has already begun the drag, so turning the switch off now must not
        // stop the next 50 px from scrolling the content.
        scroll.DragEnabled = false;
        host.PointerMove(200, 250);
        host.Step();
        host.PointerUp();
        host.Step();
        Assert.Equal(50f, content.AnchoredPosition.Y, 3); // from the first step past the threshold
    }
}
