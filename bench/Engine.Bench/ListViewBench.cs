using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.UI;
using FrameWork;

namespace Engine.Bench;

/// <summary>
/// One frame of a scroll view holding 10,000 rows (an image and, with <see cref="Labels"/>, a
/// label each; 10 rows in view), moved one row per frame: the virtualized list with its change
/// callback repainting the rows it recycles, against the same rows as real objects under a
/// vertical layout group. Without labels what a frame allocates is the list's own work and the
/// engine's passes; labels add the text layout of every drawn label.
/// </summary>
[MemoryDiagnoser]
public class ListViewBench
{
    private const int Rows = 10_000;
    private const float RowHeight = 50f;
    private const int RowsInView = 10;

    private static readonly string[] LabelTexts = Enumerable.Range(0, Rows).Select(i => "Item " + i).ToArray();
    private static readonly Color[] Palette = { new(0.86f, 0.33f, 0.33f), new(0.33f, 0.72f, 0.38f), new(0.33f, 0.47f, 0.86f) };

    [Params(true, false)]
    public bool Labels;

    private EngineHost? _host;
    private RectTransform? _content;
    private int _row;

    [GlobalSetup(Targets = new[] { nameof(VirtualizedList), nameof(VirtualizedListStill) })]
    public void SetupList()
    {
        var (view, _) = Build(out var template);
        var list = view.AddComponent<ScrollViewDefault>();
        list.Parameters.ItemTemplate = template;
        list.Parameters.DefaultItemSize = RowHeight;
        list.onItemViewHolderChanged = (vh, state, index) =>
        {
            if (state == ItemViewsHolderChangeState.OnUpdate && index == vh.ItemIndex) Paint(vh.Root, index);
        };
        _host!.Step();
        list.SetChildCount(Rows);
        _content = list.Parameters.Content;
        _host.Step(3);
    }

    [GlobalSetup(Target = nameof(RealRows))]
    public void SetupRows()
    {
        var (_, content) = Build(out var template);
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.ChildControlWidth = true;
        layout.ChildForceExpandWidth = true;
        content.SizeDelta = new Vector2(0, Rows * RowHeight);
        for (int i = 0; i < Rows; i++)
        {
            var row = EngineObject.Instantiate(template.SceneObject, content);
            row.SetActive(true);
            Paint(row.RectTransform!, i);
        }
        _content = content;
        _host!.Step(3);
    }

    [Benchmark]
    public void VirtualizedList() => ScrollOneRowAndStep();

    /// <summary>The same list without scrolling: what the engine's frame costs around the list's work.</summary>
    [Benchmark]
    public void VirtualizedListStill() => _host!.Step();

    [Benchmark(Baseline = true)]
    public void RealRows() => ScrollOneRowAndStep();

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    private void ScrollOneRowAndStep()
    {
        _row = (_row + 1) % (Rows - RowsInView);
        _content!.AnchoredPosition = new Vector2(0, _row * RowHeight);
        _host!.Step();
    }

    /// <summary>A screen canvas with the scroll view (its own rect the viewport) and an inactive row template.</summary>
    private (SceneObject view, RectTransform content) Build(out RectTransform template)
    {
        Log.ConsoleOutput = false;
        _host = new SilentHost();
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var view = SceneObject.CreateUI("Scroll", canvas.Transform);
        view.RectTransform!.SizeDelta = new Vector2(420, RowsInView * RowHeight);
        view.AddComponent<Image>();
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = SceneObject.CreateUI("Content", view.Transform).RectTransform!;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        scroll.Content = content;

        template = SceneObject.CreateUI("Row", canvas.Transform).RectTransform!;
        template.SizeDelta = new Vector2(420, RowHeight);
        template.SceneObject.AddComponent<Image>();
        if (Labels)
        {
            var label = SceneObject.CreateUI("Label", template).RectTransform!;
            label.Stretch();
            label.SceneObject.AddComponent<Text>();
        }
        template.SceneObject.SetActive(false);
        return (view, content);
    }

    private static void Paint(RectTransform root, int index)
    {
        root.SceneObject.GetComponent<Image>()!.Color = Palette[index % Palette.Length];
        // The label is the row's only child; a path look-up would allocate its split.
        if (root.ChildCount > 0) root.GetChild(0).SceneObject.GetComponent<Text>()!.Value = LabelTexts[index];
    }
}
