/*
 * Checks how ScrollViewDefault reuses a few row holders for many items, and which callbacks it
 * raises while doing so. Ready builds a list through ListFixture, gives it a row template and
 * size, and steps one frame before handing it to the test. Tests then change the item count or
 * move the content panel, stepping the host after a move so that the list reacts. Record and Take
 * turn the holder callbacks into text, so that their exact order can be compared. The last test
 * exercises a holder's place-in-view arithmetic without a list.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using FrameWork;
using Platform.ListViews;

namespace Framework.Tests.Widgets;

public class ScrollViewDefaultHolderTests
{
    /// <summary>
    /// The default height of 400 shows exactly eight rows of 50. The content panel is read only
    /// after the step, because the list fills in Parameters.Content itself; nothing here assigns
    /// it.
    /// </summary>
    private static (ScrollViewDefault list, RectTransform content) Ready(HeadlessHost host, float viewHeight = 8 * ListFixture.RowSize)
    {
        var (list, _, template) = ListFixture.Build<ScrollViewDefault>(viewHeight);
        list.Parameters.ItemTemplate = template;
        list.Parameters.DefaultItemSize = ListFixture.RowSize;
        host.Step();
        return (list, list.Parameters.Content!);
    }

    private static List<string> Record(ScrollViewDefault list)
    {
        var log = new List<string>();
        // Each entry holds the state, the index passed to the callback, and after "ib" the
        // holder's indexBeforeUpdated at that moment. The holder is read inside the callback
        // because it is reused and its values change later.
        list.onItemViewHolderChanged = (vh, state, index) => log.Add($"{state} {index} ib{vh.indexBeforeUpdated}");
        return log;
    }

    /// <summary>
    /// Returns a copy and empties the log, so each assertion sees only what happened since the
    /// previous Take. Clearing in place keeps the callback writing to the same list.
    /// </summary>
    private static List<string> Take(List<string> log)
    {
        var copy = log.ToList();
        log.Clear();
        return copy;
    }

    [Fact]
    public void Callbacks_through_a_fill_a_scroll_an_insert_and_a_removal()
    {
        using var host = new HeadlessHost();
        var (list, content) = Ready(host);
        var log = Record(list);
        var counts = new List<string>();
        list.onChildCountChanged = (n, before) => counts.Add($"{n}:{before}");

        list.SetChildCount(20);
        // All eight holders are created before the first is updated, and their noted index is
        // still 0 until the update sets it.
        var created = Enumerable.Range(0, 8).Select(i => $"OnCreated {i} ib0");
        var updated = Enumerable.Range(0, 8).Select(i => $"OnUpdate {i} ib{i}");
        Assert.Equal(created.Concat(updated), Take(log));
        Assert.Equal(8, list.VisibleItemsCount);
        Assert.Equal("ItemViewsHolder item 3 view 0 ib 3 Row (SceneObject)", list.GetItemViewsHolder(3).Root.SceneObject.Name);

        // One row down: item 0's holder shows item 8; its change comes before its index is noted.
        content.AnchoredPosition = new Vector2(0, ListFixture.RowSize);
        host.Step();
        Assert.Equal(new[] { "OnBeforeRecycle 8 ib0", "OnUpdate 8 ib0" }, Take(log));

        // Two items at 3: the holders of 3..8 move on by two and report their new index; items
        // 9 and 10 leave the view, and their holders show the new items 3 and 4.
        list.InsertItems(3, 2);
        Assert.Equal(new[]
        {
            "OnInsert 5 ib3", "OnInsert 6 ib4", "OnInsert 7 ib5", "OnInsert 8 ib6", "OnInsert 9 ib7", "OnInsert 10 ib8",
            "OnBeforeRecycle 3 ib7", "OnBeforeRecycle 4 ib8", "OnUpdate 3 ib7", "OnUpdate 4 ib8",
        }, Take(log));

        // Removing them again: the shifted holders report their old index (as an update; the index
        // they were last filled for is still the one before the insertion), and the holders of the
        // removed items show the items coming back into view.
        list.RemoveItems(3, 2);
        // Items 7 and 8 return to view. The holder that showed 4 takes 7 and the one that showed 3
        // takes 8, hence the falling ib values.
        Assert.Equal(new[]
        {
            "OnUpdate 5 ib3", "OnUpdate 6 ib4", "OnUpdate 7 ib5", "OnUpdate 8 ib6",
            "OnBeforeRecycle 7 ib4", "OnBeforeRecycle 8 ib3", "OnUpdate 7 ib4", "OnUpdate 8 ib3",
        }, Take(log));
        // The first number is how many items the change concerns, the second how many there were
        // before it: 2 inserted into 20, then 2 removed from 22.
        Assert.Equal(new[] { "20:0", "2:20", "2:22" }, counts);
        // The scroll offset of one row survived both changes, so the first place in view still
        // shows item 1.
        Assert.Equal(Enumerable.Range(1, 8), Enumerable.Range(0, 8).Select(i => list.GetItemViewsHolder(i).ItemIndex));

        // Shrinking below the holders kept destroys the spare ones.
        list.ResetItems(2);
        var shrink = Take(log);
        Assert.Contains("OnBeforeDestroy", string.Join(",", shrink));
        Assert.Equal(2, list.HolderCount);
    }

    [Fact]
    public void Holders_get_the_rebuild_listeners_the_list_had_when_they_were_made()
    {
        using var host = new HeadlessHost();
        var (list, _) = Ready(host);
        var marks = new List<string>();
        list.onMarkForRebuild += vh => marks.Add($"A{vh.ItemIndex}");
        // A holder takes over the listeners present when it is created. Holders 0 and 1 are made
        // here with A only; growing to three later makes holder 2 with A, B and U, and leaves the
        // first two as they were.
        list.ResetItems(2);
        list.onMarkForRebuild += vh => marks.Add($"B{vh.ItemIndex}");
        list.onUnMarkForRebuild += vh => marks.Add($"U{vh.ItemIndex}");
        list.ResetItems(3);

        for (int i = 0; i < list.VisibleItemsCount; i++) list.GetItemViewsHolder(i).MarkForRebuild();
        Assert.Equal(new[] { "A0", "A1", "A2", "B2" }, marks);

        // A twin pass on update rebuilds the marked holders and unmarks them.
        marks.Clear();
        list.isScheduleComputeVisibilityTwinPassOnUpdateViewHolder = true;
        int passes = list.TwinPassCount;
        // Returning null keeps an item's size, so only item 1 grows to 80. The third row then
        // starts at 50 + 80 = 130 below the top.
        list.onUpdateItemSizeOnTwinPass += vh => vh.ItemIndex == 1 ? 80f : null;
        list.Refresh();
        Assert.Equal(passes + 1, list.TwinPassCount);
        Assert.Equal(new[] { "A0", "A1", "A2", "B2", "U2" }, marks);
        var third = list.GetItemViewsHolder(2).Root;
        Assert.Equal(-(ListFixture.RowSize + 80f), third.AnchoredPosition.Y, 3);

        // A destroyed holder has its listeners taken off.
        var last = list.GetItemViewsHolder(2);
        list.ResetItems(0);
        marks.Clear();
        last.MarkForRebuild();
        Assert.Empty(marks);
    }

    [Fact]
    public void Ten_thousand_items_keep_at_most_the_visible_rows_plus_two_holders()
    {
        using var host = new HeadlessHost();
        var (list, content) = Ready(host);
        list.SetChildCount(10_000);
        Assert.Equal(10_000 * ListFixture.RowSize, content.Size.Y, 1);

        // The offsets cover the top, part rows, far jumps and the very end (500,000 of content
        // less 400 of view is 499,600), then a jump back up. At 12,345 the first row is 246 and
        // part rows at both edges make nine visible.
        foreach (float offset in new[] { 0f, 25f, 50f, 12_345f, 250_000f, 499_600f, 120f })
        {
            content.AnchoredPosition = new Vector2(0, offset);
            host.Step();
            int top = (int)(offset / ListFixture.RowSize);
            Assert.Equal(top, list.GetItemViewsHolder(0).ItemIndex);
            Assert.Equal(offset % ListFixture.RowSize == 0 ? 8 : 9, list.VisibleItemsCount);
            Assert.True(list.HolderCount <= 10, $"{list.HolderCount} holders at {offset}");
            for (int i = 0; i < list.VisibleItemsCount; i++)
            {
                var vh = list.GetItemViewsHolder(i);
                Assert.Equal(top + i, vh.ItemIndex);
                Assert.Equal(i, vh.ItemIndexInView);
                Assert.True(vh.Root.SceneObject.ActiveSelf);
                Assert.Equal(-(top + i) * ListFixture.RowSize, vh.Root.AnchoredPosition.Y, 1);
            }
        }

        // Scrolled row by row the pool does not grow.
        for (int row = 0; row < 200; row++)
        {
            // The extra 10 keeps a part row at each edge, the case that needs nine holders at
            // once.
            content.AnchoredPosition = new Vector2(0, row * ListFixture.RowSize + 10);
            host.Step();
            Assert.Equal(row, list.GetItemViewsHolder(0).ItemIndex);
            Assert.True(list.HolderCount <= list.VisibleItemsCount + 2);
        }
    }

    [Fact]
    public void Count_changes_refuse_a_negative_count_and_indices_outside_the_items()
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        var (list, _) = Ready(host);
        list.ResetItems(5);
        // Of these four calls three are refused: a negative count, an insertion past the end, and
        // a removal of items 3 to 5 when the last is 4. Inserting zero items is allowed and
        // changes nothing, so three errors are expected.
        list.ResetItems(-1);
        list.InsertItems(9, 1);
        list.RemoveItems(3, 3);
        list.InsertItems(2, 0);
        Assert.Equal(5, list.ItemsCount);
        Assert.Equal(3, logs.TextsOf(LogType.Error).Count(t => t.Contains("list Scroll")));
    }

    [Fact]
    public void Shifting_the_place_in_view_outside_the_shown_holders_fails_with_the_numbers()
    {
        // The modulo is a limit, not a wrap: 3 + 5 = 8 throws instead of becoming 0. A failed
        // shift leaves the index at 3, so the holder keeps a valid place.
        var vh = new ItemViewsHolder { ItemIndexInView = 0 };
        vh.ShiftIndexInView(3, 8);
        Assert.Equal(3, vh.ItemIndexInView);
        var below = Assert.Throws<InvalidOperationException>(() => vh.ShiftIndexInView(-5, 8));
        Assert.Equal("ShiftIndexInView: index in view 3 shifted by -5 falls below 0", below.Message);
        var above = Assert.Throws<InvalidOperationException>(() => vh.ShiftIndexInView(5, 8));
        Assert.Equal("ShiftIndexInView: index in view 3 shifted by 5 is not below the modulo 8", above.Message);
        Assert.Equal(3, vh.ItemIndexInView);
    }
}
