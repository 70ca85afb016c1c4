/*
 * Builds a headless engine run for the patch tests, holding a stretched UI canvas, a
 * GameLaunchConfig object and a window made from the PatchWindow template. The run is created
 * before the scene objects, and the tips are loaded last unless a test asks to do that itself.
 * Tests then drive the window by stepping frames through the run's host, and Dispose ends the run.
 */
using Engine;
using Engine.UI;
using FrameWork;
using Framework.Tests.Foundation;
using Patch.Config;

namespace Framework.Tests.Patch;

/// <summary>A headless run with a UI root, the launch settings and the built-in patch window under "UIRoot/Root".</summary>
public sealed class PatchScreen : IDisposable
{
    public PatchScreen(bool loadTips = true)
    {
        Run = new EngineRun();
        var root = SceneObject.CreateUI("UIRoot");
        root.RectTransform!.Stretch();
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new System.Numerics.Vector2(1280, 720);
        root.AddComponent<GraphicRaycaster>();
        var inner = SceneObject.CreateUI("Root", root.Transform);
        inner.RectTransform!.Stretch();
        Settings = new SceneObject("Launch").AddComponent<GameLaunchConfig>();
        var template = BuiltinResources.Load<ObjectTemplate>("PatchWindow") ?? throw new InvalidOperationException("no PatchWindow template");
        var obj = template.Instantiate(inner.Transform);
        Window = obj.GetComponent<PatchWindow>()!;
        if (loadTips)
        {
            LoadTips();
            Run.Step(2);
        }
    }

    public EngineRun Run { get; }
    public PatchWindow Window { get; }
    public GameLaunchConfig Settings { get; }

    public void LoadTips()
    {
        var t = PatchConfig.LoadConfigs();
        // Frames are stepped here, up to 200, until the load completes; GetResult then rethrows a
        // load's own exception instead of hiding it.
        Run.Host.RunUntil(() => t.IsCompleted, 200, 1);
        t.GetAwaiter().GetResult();
    }

    /// <summary>Steps frames until the task ends (network work runs meanwhile), then gives its result.</summary>
    public T Await<T>(Task<T> task, int maxFrames = 3_000) => Run.Await(task, maxFrames);

    public bool StepUntil(Func<bool> condition, int maxFrames = 3_000) => Run.Host.RunUntil(condition, maxFrames, 1);

    public void Dispose() => Run.Dispose();
}
