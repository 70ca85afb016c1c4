using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Bench;

/// <summary>
/// Per-frame cost of the headless loop: N objects carrying an update hook each, with or without a
/// UI of W open windows (a canvas with a group, a background, a title, a button and an icon each).
/// The device draws nothing, so what is measured is the engine's own work.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    private EngineHost? _host;

    [Params(0, 10_000)]
    public int Objects;

    [Params(0, 200)]
    public int Windows;

    public sealed class Spinner : Script
    {
        public float Angle;
        protected override void OnUpdate() => Angle += Time.DeltaTime;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleOutput = false;
        _host = new SilentHost();
        for (int i = 0; i < Objects; i++) new SceneObject("o" + i).AddComponent<Spinner>();
        if (Windows > 0) BuildWindows(Windows);
        _host.Step(3);
    }

    private static void BuildWindows(int count)
    {
        var root = SceneObject.CreateUI("UIRoot");
        root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        for (int i = 0; i < count; i++)
        {
            var window = SceneObject.CreateUI("window" + i, root.Transform);
            var canvas = window.AddComponent<Canvas>();
            canvas.OverrideSorting = true;
            canvas.SortingOrder = i;
            window.AddComponent<GraphicRaycaster>();
            window.AddComponent<CanvasGroup>();
            window.RectTransform!.SizeDelta = new(300, 200);
            SceneObject.CreateUI("background", window.Transform).AddComponent<Image>();
            SceneObject.CreateUI("title", window.Transform).AddComponent<Text>().Value = "window " + i;
            var button = SceneObject.CreateUI("close", window.Transform);
            button.AddComponent<Image>();
            button.AddComponent<Button>();
            SceneObject.CreateUI("icon", button.Transform).AddComponent<Image>();
        }
    }

    [Benchmark]
    public void StepOneFrame() => _host!.Step();

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
