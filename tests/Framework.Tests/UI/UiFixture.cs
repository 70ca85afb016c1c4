/*
 * Gives the UI tests a ready window manager that runs without a display. The constructor starts
 * the host, serves the templates, builds the UI root and initialises the manager, in that order,
 * since each step relies on the ones before it. A test then registers templates with AddWindow or
 * AddPlain, asks the manager for windows and moves time on with Step or Await, which run the Pump
 * and so the manager. The manager, its caches and the test hooks are static, so a fixture must be
 * disposed before the next one is made.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Framework.Tests.Support;
using FrameWork;

namespace Framework.Tests.UI;

/// <summary>
/// A headless engine with a UI root, a window manager pumped every frame (the late half only once
/// <see cref="BootFinished"/>), and window templates served by name.
/// </summary>
internal sealed class UiFixture : IDisposable
{
    private sealed class Pump : Script
    {
        /// <summary>
        /// Set right after the component is added and before a frame runs; OnLateUpdate relies on
        /// it.
        /// </summary>
        public UiFixture? Owner;
        protected override void OnUpdate() => UIManager.instance.Update();
        protected override void OnLateUpdate()
        {
            if (Owner!.BootFinished) UIManager.instance.LateUpdate();
        }
    }

    public readonly HeadlessHost Host;
    public readonly LogCapture Log = new();
    public readonly Dictionary<string, ObjectTemplate> Templates = new();
    /// <summary>
    /// Filled only for names that have a template, so a failed load of an unknown name leaves no
    /// entry.
    /// </summary>
    public readonly List<(string Folder, string Name)> Requests = new();
    /// <summary>
    /// An object initialiser can still turn this off in time, because the constructor steps no
    /// frame.
    /// </summary>
    public bool BootFinished = true;

    public UiFixture(float frameStep = 1f / 60f, int width = 1280, int height = 720)
    {
        Host = new HeadlessHost(frameStep, width, height);
        GameManager.mainThreadId = Environment.CurrentManagedThreadId;
        NodeBase.ClearCaches();
        TemplateSource.Serve(this);
        BuildUiRoot();
        // Reading Result steps no frames, so Init has to complete without any.
        Assert.True(UIManager.instance.Init().Result);
        new SceneObject("Pump").AddComponent<Pump>().Owner = this;
        new SceneObject("Tasks").AddComponent<TaskEngine>();
    }

    public UIManager Manager => UIManager.instance;

    /// <summary>
    /// The object names matter: the manager takes "Root" as the parent of windows and fails to
    /// initialise without its camera, and the blur camera is looked up as "UIRoot/BlurCamera".
    /// </summary>
    private static void BuildUiRoot()
    {
        var root = SceneObject.CreateUI("UIRoot");
        root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        var windows = SceneObject.CreateUI("Root", root.Transform);
        windows.RectTransform!.Stretch();
        new SceneObject("Camera").Transform.SetParent(root.Transform, false);
        root.Transform.Find("Camera")!.SceneObject.AddComponent<Camera>();
        var blur = new SceneObject("BlurCamera");
        blur.Transform.SetParent(root.Transform, false);
        blur.AddComponent<Camera>();
    }

    /// <summary>Registers a window template: a full-screen rect, optionally with a canvas, an open and a close clip.</summary>
    public ObjectTemplate AddWindow(string name, float closeLength = 0f, bool canvas = true, int childNodes = 0, Action<SceneObject>? build = null)
    {
        SceneObject root;
        using (SceneObject.BuildDetached())
        {
            root = SceneObject.CreateUI(name);
            root.RectTransform!.Stretch();
            if (canvas)
            {
                root.AddComponent<Canvas>();
                root.AddComponent<GraphicRaycaster>();
            }
            root.AddComponent<Image>();
            // A length of 0 leaves out the Animation component altogether, so such a window has no
            // open clip either. Otherwise the open clip always lasts 0.2 s.
            if (closeLength > 0f)
            {
                var anim = root.AddComponent<Engine.Animation>();
                anim.AddClip(new AnimationClip("anim_open", 0.2f).SetCurve("", "Transform", "localScale.x", AnimationCurve.Linear(0, 0.8f, 0.2f, 1)));
                anim.AddClip(new AnimationClip("anim_close", closeLength).SetCurve("", "Transform", "localScale.x", AnimationCurve.Linear(0, 1, closeLength, 0.8f)));
            }
            for (int i = 0; i < childNodes; i++)
            {
                var child = SceneObject.CreateUI("Child" + i, root.Transform);
                child.AddComponent<Image>();
            }
            // Runs last, so the callback can change the components added above, as the mask's
            // template does with its Image.
            build?.Invoke(root);
        }
        var template = new ObjectTemplate(root, name);
        // Registering a name again replaces its earlier template.
        Templates[name] = template;
        return template;
    }

    /// <summary>Registers a template of a plain (3D) object.</summary>
    public ObjectTemplate AddPlain(string name)
    {
        SceneObject root;
        using (SceneObject.BuildDetached()) root = new SceneObject(name);
        var template = new ObjectTemplate(root, name);
        Templates[name] = template;
        return template;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps frames until the task ends (at most 600).</summary>
    public T Await<T>(Task<T> task)
    {
        // At the default step 600 frames are 10 s of engine time; a task still pending then fails
        // the test instead of hanging it.
        Assert.True(Host.RunUntil(() => task.IsCompleted, 600), "task did not complete");
        // Rethrows a failed task's own exception, not one wrapped in an AggregateException.
        return task.GetAwaiter().GetResult();
    }

    public void Await(Task task)
    {
        Assert.True(Host.RunUntil(() => task.IsCompleted, 600), "task did not complete");
        task.GetAwaiter().GetResult();
    }

    public IEnumerable<string> Errors => Log.TextsOf(LogType.Error);

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        EngineRun.RestoreSeams(); // e.g. the mask tests' fixed device description
    }
}
