/*
 * Checks how ScrollViewDefault fills itself when its item count is set, either in one go or in
 * steps spread over frames. Each test starts its own HeadlessHost, builds a list through
 * ListFixture, sets the template and fill options, calls SetChildCount and then steps frames. The
 * theory runs one script from three starting states and compares count changes, steps and drag
 * states as joined strings. The two facts pin down who controls dragging while a fill, or a
 * delayed initialisation, is under way.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using FrameWork;

namespace Framework.Tests.Widgets;

public class ScrollViewDefaultFillTests
{
    /// <summary>How far the list is when <c>SetChildCount</c> is called.</summary>
    public enum Start
    {
        /// <summary>Initialised by its first frame.</summary>
        Ready,
        /// <summary>Not initialised yet but able to: the call initialises it (a first fill).</summary>
        Lazy,
        /// <summary>Unable to initialise until the viewport gets its size after the call.</summary>
        Deferred,
    }

    /// <summary>
    /// Count changes as "count:before", steps as "from-to@frame" (frames counted after the call),
    /// dragging as "after the call/after frame 1/at the end". Rows with an interval run 0.25 s
    /// frames so that the times are exact.
    /// </summary>
    [Theory]
    [InlineData(Start.Ready, 0, 0f, 0, 30, true, "30:0", "", 30, "on/on/on")]
    [InlineData(Start.Ready, 10, 0f, 0, 30, true, "0:0 10:0 10:10 10:20", "0-10@1 10-20@2 20-30@3", 30, "off/off/on")]
    [InlineData(Start.Ready, 10, 0f, 50, 20, true, "20:50", "", 20, "on/on/on")]
    [InlineData(Start.Ready, 10, 0f, 20, 35, true, "0:20 10:20 5:30", "20-30@1 30-35@2", 35, "off/off/on")]
    [InlineData(Start.Ready, 10, 0f, 0, 100, false, "0:0 10:0 10:10", "0-10@1 10-100@2", 20, "off/off/on")]
    [InlineData(Start.Ready, 10, 0.5f, 0, 30, true, "0:0 10:0 10:10 10:20", "0-10@2 10-20@5 20-30@8", 30, "off/off/on")]
    [InlineData(Start.Lazy, 10, 0f, 0, 30, true, "0:0 10:0 10:10 10:20", "0-10@1 10-20@2 20-30@3", 30, "off/on/on")]
    [InlineData(Start.Lazy, 10, 0.5f, 0, 30, true, "0:0 10:0 10:10 10:20", "0-10@3 10-20@6 20-30@9", 30, "off/off/on")]
    [InlineData(Start.Lazy, 0, 0f, 0, 30, true, "30:0", "", 30, "on/on/on")]
    [InlineData(Start.Deferred, 10, 0f, 0, 30, true, "0:0 10:0 10:10 10:20", "0-10@1 10-20@2 20-30@3", 30, "on/off/on")]
    [InlineData(Start.Deferred, 0, 0f, 0, 30, true, "30:0", "", 30, "on/on/on")]
    public void Set_child_count(Start start, int step, float interval, int count, int request, bool stepToLast,
        string countChanges, string steps, int finalCount, string drag)
    {
        using var host = new HeadlessHost(frameStep: interval > 0 ? 0.25f : 1f / 60f);
        // A viewport of height 0 is what keeps the list from initialising in the Deferred case;
        // 400 is eight rows of 50.
        var (list, scroll, template) = ListFixture.Build<ScrollViewDefault>(viewHeight: start == Start.Deferred ? 0 : 400);
        list.Parameters.ItemTemplate = template;
        list.Parameters.DefaultItemSize = ListFixture.RowSize;
        if (start == Start.Ready)
        {
            // The frame initialises the list, and only then is the starting count given. The other
            // two starts skip this block, so their rows pass a count of 0.
            host.Step();
            Assert.True(list.IsInitialized);
            list.ResetItems(count);
        }
        list.SetAsyncLoadStep(step, stepToLast);
        list.SetStepInterval(interval);

        // The logs are attached after ResetItems, so the change to the starting count does not
        // appear in them.
        var changes = new List<string>();
        var stepLog = new List<string>();
        int frame = 0;
        // Logs the size of the change and the count it was applied to. Filling 30 in tens gives
        // 0:0 for the reset, then 10:0, 10:10 and 10:20; going from 20 to 35 ends with 5:30, the
        // remainder.
        list.onChildCountChanged = (n, before) => changes.Add($"{n}:{before}");
        list.onStep += (from, to) => stepLog.Add($"{from}-{to}@{frame}");
        string Drag() => scroll.DragEnabled ? "on" : "off";

        list.SetChildCount(request);
        // Ready and Lazy lists are initialised by the time the call returns; a Deferred one has to
        // keep the request until its viewport has a height.
        Assert.Equal(start != Start.Deferred, list.IsInitialized);
        var dragLog = new List<string> { Drag() };
        if (start == Start.Deferred) ((RectTransform)scroll.Transform).SizeDelta = new Vector2(ListFixture.ViewWidth, 400);
        // The loop advances the same variable the step log reads. Twelve frames go past the latest
        // expected step, at frame 9, so a surplus step would show up too.
        for (frame = 1; frame <= 12; frame++)
        {
            host.Step();
            if (frame == 1) dragLog.Add(Drag());
        }
        dragLog.Add(Drag());

        Assert.Equal(countChanges, string.Join(" ", changes));
        Assert.Equal(steps, string.Join(" ", stepLog));
        Assert.Equal(finalCount, list.ItemsCount);
        Assert.Equal(drag, string.Join("/", dragLog));
    }

    /// <summary>
    /// A stepped fill turns dragging off and gives it back at the end. A caller's own switch-off
    /// made in between has to outlast that, or the end of the fill would undo it.
    /// </summary>
    [Fact]
    public void Dragging_switched_off_during_a_fill_stays_off_after_it()
    {
        using var host = new HeadlessHost();
        var (list, scroll, template) = ListFixture.Build<ScrollViewDefault>();
        list.Parameters.ItemTemplate = template;
        host.Step();
        list.SetAsyncLoadStep(10, true);
        list.SetChildCount(30);
        // One frame applies only the first ten of the 30 rows, so the switch-off below falls in
        // the middle of the fill.
        host.Step();
        list.SetDragEnabled(false);
        host.Step(5);
        Assert.Equal(30, list.ItemsCount);
        Assert.False(scroll.DragEnabled);

        list.SetDragEnabled(true);
        Assert.True(scroll.DragEnabled);
    }

    /// <summary>
    /// Covers a list that cannot initialise yet because its viewport has no height: the count is
    /// held back, and dragging stays locked until that count is applied.
    /// </summary>
    [Fact]
    public void Auto_init_locks_dragging_until_the_first_count_is_applied()
    {
        using var host = new HeadlessHost();
        var (list, scroll, template) = ListFixture.Build<ScrollViewDefault>(viewHeight: 0);
        list.Parameters.ItemTemplate = template;
        list.autoInitIfInitFail = true;
        // Setting the switch is enough to lock dragging, before a count has been asked for.
        Assert.False(scroll.DragEnabled);
        list.SetChildCount(12);
        host.Step(2);
        Assert.False(list.IsInitialized);

        ((RectTransform)scroll.Transform).SizeDelta = new Vector2(ListFixture.ViewWidth, 400);
        // With a height of 400 the next frame does all three at once: it initialises the list,
        // applies the 12 items held back and unlocks dragging.
        host.Step();
        Assert.True(list.IsInitialized);
        Assert.Equal(12, list.ItemsCount);
        Assert.True(scroll.DragEnabled);

        // Once initialised the switch no longer changes anything.
        list.autoInitIfInitFail = false;
        Assert.True(list.autoInitIfInitFail);
    }
}
