/*
 * Opens a window that shows a long list and a small grid side by side in code. Once the window has
 * loaded, OnLoadFinish hands the row and cell templates to BuildList and BuildGrid, which
 * configure the views and set their item counts last. Both views then call back with an item's
 * index, and Paint sets its colour and label. The list also reports each fill step, which is used
 * to scroll it once enough rows exist.
 */
using Engine;
using Engine.UI;
using FrameWork;
using Platform.ListViews;

namespace Game.Demos;

/// <summary>"lists": a virtualized list of 10,000 rows filled in steps and a small grid.</summary>
public sealed class ListsDemo : IDemoScreen
{
    public IReadOnlyList<string> Names { get; } = new[] { "lists" };

    public async Task Open(string name)
    {
        var window = await UIManager.instance.Show<ListsDemoWindow>();
        if (window == null) Log.Error("demo: the lists window could not be shown");
    }
}

/// <summary>
/// The widgets window: rows coloured by their index modulo 3 and labelled "Item i", filled
/// <see cref="FillStep"/> per frame and scrolled to <see cref="TopItem"/> once it exists; a grid
/// of <see cref="GridCells"/> cells in rows of <see cref="GridColumns"/>.
/// </summary>
public sealed class ListsDemoWindow : UIBase
{
    public static string uiName = "Demos/ListsDemo";

    public const int ItemCount = 10_000;
    public const int FillStep = 20;
    public const int TopItem = 100;
    public const float RowHeight = 50f;
    public const int GridCells = 7;
    public const int GridColumns = 3;
    public const float GridRowHeight = 100f;
    public const float GridRowSpacing = 10f;

    private static readonly Color[] Palette =
    {
        new(0.86f, 0.33f, 0.33f),
        new(0.33f, 0.72f, 0.38f),
        new(0.33f, 0.47f, 0.86f),
    };

    private ScrollViewDefault? _list;

    public override string name => uiName;

    public ListsDemoWindow() => depthLevel = EDepthLevel.Layer0;

    /// <summary>
    /// Index 100 gives 100 % 3 = 1, the second colour. A negative index would give a negative
    /// remainder and fall outside the array.
    /// </summary>
    public static Color ColourOf(int index) => Palette[index % Palette.Length];

    /// <summary>
    /// The window's layout must have direct nodes named List, Row, Grid and Cell, and the two
    /// templates must be RectTransforms.
    /// </summary>
    protected override Task OnLoadFinish(CancellationToken cancellationToken)
    {
        var root = transform!;
        BuildList(root.Find("List")!, (RectTransform)root.Find("Row")!);
        BuildGrid(root.Find("Grid")!, (RectTransform)root.Find("Cell")!);
        return Task.CompletedTask;
    }

    private void BuildList(Transform view, RectTransform row)
    {
        var list = view.SceneObject.AddComponent<ScrollViewDefault>();
        // Stored before the count is set, because the step handler reads this field.
        _list = list;
        list.Parameters.ItemTemplate = row;
        list.Parameters.DefaultItemSize = RowHeight;
        list.onItemViewHolderChanged = (vh, state, index) =>
        {
            // Paints only if the holder still stands for the reported index, so a row is not given
            // another item's colour and label.
            if (state == ItemViewsHolderChangeState.OnUpdate && index == vh.ItemIndex) Paint(vh.Root, index);
        };
        list.SetAsyncLoadStep(FillStep, stepToLast: true);
        list.onStep += ScrollOnceTheTopItemExists;
        // Comes last, so the template, the callbacks and the step size are in place when filling
        // starts; 10,000 rows at 20 a step take 500 steps.
        list.SetChildCount(ItemCount);
    }

    private void ScrollOnceTheTopItemExists(int from, int to)
    {
        // Whole rows that fit in the view's height: 600 units give 12.
        int rows = (int)(((RectTransform)_list!.Transform).Size.Y / RowHeight);
        // Waits until a full view of rows exists below the top item. With 12 visible rows the
        // limit is 112, so the step from 100 to 120 scrolls; earlier steps end too low and later
        // ones start above it, so the list is not pulled back again.
        if (from > TopItem + rows || to <= TopItem + rows) return;
        _list.ScrollTo(TopItem);
    }

    private static void BuildGrid(Transform view, RectTransform cell)
    {
        var grid = view.SceneObject.AddComponent<GridViewDefault>();
        grid.Parameters.ItemTemplate = cell;
        // Seven cells in groups of three make rows of 3, 3 and 1.
        grid.Parameters.CellsPerGroup = GridColumns;
        grid.Parameters.DefaultItemSize = GridRowHeight;
        grid.Parameters.ContentSpacing = GridRowSpacing;
        grid.onItemViewHolderChanged = (vh, state, index) =>
        {
            if (state == ItemViewsHolderChangeState.OnUpdate) Paint(vh.Root, index);
        };
        grid.SetChildCount(GridCells);
    }

    /// <summary>
    /// Sets both colour and text on each call, so a reused view keeps nothing of its former item; a
    /// template without an image or a label just skips that part.
    /// </summary>
    private static void Paint(RectTransform root, int index)
    {
        var image = root.SceneObject.GetComponent<Image>();
        if (image != null) image.Color = ColourOf(index);
        var label = root.Find("Label")?.SceneObject.GetComponent<Text>();
        if (label != null) label.Value = "Item " + index;
    }
}
