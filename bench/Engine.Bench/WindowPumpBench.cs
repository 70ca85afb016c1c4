/*
 * Measures the per-frame cost of UIManager.instance with many windows open. Setup builds the scene
 * nodes, initialises the manager, then opens the windows and hangs child nodes under each; Pump is
 * both the measured method and the warm-up that Setup runs. The manager is reached through a
 * static instance, so the order matters: host first, then the root nodes, then Init, then the
 * windows.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using FrameWork;

namespace Engine.Bench;

/// <summary>One frame of the window manager's pump (update and late update) over open windows with child nodes.</summary>
[MemoryDiagnoser]
public class WindowPumpBench
{
    private HeadlessHost? _host;

    [Params(200)]
    public int Windows;

    [Params(5)]
    public int ChildrenPerWindow;

    public sealed class BenchWindow : UIBase
    {
        private readonly string _name;

        /// <summary>
        /// Chains to the other constructor without a scene object; Setup uses the other one.
        /// </summary>
        public BenchWindow() : this(null, "bench") { }

        public BenchWindow(SceneObject? go, string name)
        {
            _gameObject = go;
            _name = name;
        }

        public override string name => _name;
    }

    public sealed class BenchChild : UIBase
    {
        /// <summary>
        /// Grows by one for each Update that reaches the child, which keeps the child's own work
        /// minimal.
        /// </summary>
        public int Ticks;
        public override string name => "BenchChild";
        public override void Update() => Ticks++;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleOutput = false;
        _host = new HeadlessHost();
        var root = SceneObject.CreateUI("UIRoot");
        SceneObject.CreateUI("Root", root.Transform);
        new SceneObject("Camera").Transform.SetParent(root.Transform, false);
        root.Transform.Find("Camera")!.SceneObject.AddComponent<Camera>();
        // Reading Result blocks until initialisation ends, so no window is created before the
        // manager is ready.
        if (!UIManager.instance.Init().Result) throw new InvalidOperationException("no UI root");

        for (int i = 0; i < Windows; i++)
        {
            var go = SceneObject.CreateUI("Window" + i, UIManager.instance.uiRoot);
            var window = new BenchWindow(go, "Window" + i);
            if (!window.Init(default, managed: true, isEnabled: true, keepTransformParent: true).Result) throw new InvalidOperationException("init failed");
            // With the default parameters this makes 200 * 5 = 1000 child nodes.
            for (int c = 0; c < ChildrenPerWindow; c++)
                NodeBase.CreateChild<BenchChild>(SceneObject.CreateUI("Child" + c, go.Transform), window);
        }
        // Runs three frames before measuring, so work done only in the first frames after opening
        // stays out of the result.
        for (int f = 0; f < 3; f++) Pump();
    }

    [Benchmark]
    public void Pump()
    {
        UIManager.instance.Update();
        UIManager.instance.LateUpdate();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
