/*
 * Keeps the list of scenes, the active scene and the scene whose objects outlive loads, all in
 * static state. LoadScene picks a source, unloads the old scenes for a Single load, lets the
 * source fill a new scene and then raises the events. The async versions only queue that work, and
 * RunPendingOperations runs it and completes the operation. The kept scene sits in the same list
 * as the others, so the public queries and the unload paths filter it out.
 */
namespace Engine;

/// <summary>Loaded scenes, the active scene, scene loading and the scene kept across loads.</summary>
public static class SceneManager
{
    private static readonly List<Scene> Scenes = new();
    /// <summary>
    /// Asked from the front, so the source registered last wins when two know the same name.
    /// </summary>
    private static readonly List<ISceneSource> Sources = new();
    private static readonly List<SceneOperation> Pending = new();
    private static Scene? _active;
    private static Scene? _keep;

    public static event Action<Scene, LoadSceneMode>? SceneLoaded;
    public static event Action<Scene>? SceneUnloaded;
    public static event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>
    /// Starts over with one empty active scene. Queued operations are dropped without running or
    /// completing, and sources and event handlers must be registered again afterwards.
    /// </summary>
    internal static void Reset()
    {
        Scenes.Clear();
        SceneGraph.Changed();
        Sources.Clear();
        Pending.Clear();
        SceneLoaded = null;
        SceneUnloaded = null;
        ActiveSceneChanged = null;
        _keep = null;
        _active = new Scene("Untitled");
        Scenes.Add(_active);
    }

    public static Scene ActiveScene => _active ??= CreateFirstScene();

    private static Scene CreateFirstScene()
    {
        var s = new Scene("Untitled");
        Scenes.Add(s);
        return s;
    }

    /// <summary>The scene that holds objects kept across scene loads.</summary>
    public static Scene KeepScene
    {
        get
        {
            if (_keep == null)
            {
                _keep = new Scene("KeepAcrossLoads");
                Scenes.Add(_keep);
            }
            return _keep;
        }
    }

    public static int SceneCount => Scenes.Count(s => s.IsLoaded && s != _keep);

    public static IReadOnlyList<Scene> LoadedScenes => Scenes.Where(s => s.IsLoaded && s != _keep).ToArray();

    public static Scene? GetSceneByName(string name) => Scenes.FirstOrDefault(s => s.IsLoaded && s != _keep && s.Name == name);

    public static void RegisterSource(ISceneSource source)
    {
        if (!Sources.Contains(source)) Sources.Insert(0, source);
    }

    public static void UnregisterSource(ISceneSource source) => Sources.Remove(source);

    public static bool CanLoad(string name) => Sources.Any(s => s.Contains(name));

    /// <summary>
    /// Refuses an unloaded scene and the kept one. Setting the scene that is already active returns
    /// true but raises no event.
    /// </summary>
    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene == _keep) return false;
        var old = _active;
        _active = scene;
        if (old != scene && old != null) ActiveSceneChanged?.Invoke(old, scene);
        return true;
    }

    /// <summary>Creates an empty scene and adds it to the loaded ones.</summary>
    public static Scene CreateScene(string name)
    {
        var s = new Scene(name);
        Scenes.Add(s);
        return s;
    }

    /// <summary>Loads a scene now. Returns null (with an error line) when no source knows it.</summary>
    public static Scene? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var source = Sources.FirstOrDefault(s => s.Contains(name));
        if (source == null)
        {
            Log.Error($"Scene '{name}' couldn't be loaded: no scene source has it");
            return null;
        }
        // The source was looked up first, so an unknown name leaves the current scenes untouched.
        // The loop runs over a copy because UnloadNow removes from Scenes.
        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in Scenes.ToArray())
                if (s != _keep && s.IsLoaded) UnloadNow(s);
        }
        var scene = new Scene(name, name);
        Scenes.Add(scene);
        var previousActive = _active;
        // Works out which scene is active after the load: the new one for a Single load or when no
        // loaded scene was active, else the one active before. buildTarget holds it while the
        // source runs, and the finally block puts it back.
        if (mode == LoadSceneMode.Single || _active == null || !_active.IsLoaded) _active = scene;
        var buildTarget = _active;
        _active = scene; // new objects go into the scene being built
        try
        {
            source.Populate(name, scene);
        }
        catch (Exception e)
        {
            // A source that throws doesn't undo the load: the scene stays listed with whatever was
            // built, SceneLoaded is still raised and the scene is returned.
            Log.Exception(e);
        }
        finally
        {
            _active = mode == LoadSceneMode.Single ? scene : buildTarget;
        }
        if (mode == LoadSceneMode.Single) Time.MarkLevelLoaded();
        SceneLoaded?.Invoke(scene, mode);
        // On a Single load the first argument is a scene that has already been unloaded, so
        // handlers get it with its roots destroyed.
        if (mode == LoadSceneMode.Single && previousActive != scene && previousActive != null) ActiveSceneChanged?.Invoke(previousActive, scene);
        return scene;
    }

    /// <summary>Loads a scene at the start of the next frame.</summary>
    public static SceneOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneOperation();
        op.Work = () =>
        {
            // Runs only from RunPendingOperations, so until then Scene is null and an unknown name
            // isn't reported.
            op.Scene = LoadScene(name, mode);
            op.Failed = op.Scene == null;
        };
        Pending.Add(op);
        return op;
    }

    /// <summary>Unloads a scene at the start of the next frame.</summary>
    public static SceneOperation UnloadSceneAsync(Scene scene)
    {
        var op = new SceneOperation { Scene = scene };
        op.Work = () => op.Failed = !UnloadScene(scene);
        Pending.Add(op);
        return op;
    }

    /// <summary>Unloads a scene now: its objects are destroyed with their hooks.</summary>
    public static bool UnloadScene(Scene scene)
    {
        if (!scene.IsLoaded || scene == _keep) return false;
        // The kept scene doesn't count: with one ordinary scene and the kept one the count is 1,
        // and the unload is refused.
        if (Scenes.Count(s => s.IsLoaded && s != _keep) <= 1)
        {
            Log.Warning($"Unloading the last loaded scene {scene.Name} is not supported");
            return false;
        }
        UnloadNow(scene);
        if (_active == scene) _active = Scenes.FirstOrDefault(s => s.IsLoaded && s != _keep) ?? CreateFirstScene();
        return true;
    }

    /// <summary>
    /// Destroys the roots while the scene still counts as loaded, and raises SceneUnloaded only
    /// once it has left the list. It doesn't touch _active, so callers must choose the next active
    /// scene.
    /// </summary>
    private static void UnloadNow(Scene scene)
    {
        foreach (var root in scene.AllRoots.ToArray()) World.Destroy(root, immediate: true);
        scene.IsLoaded = false;
        Scenes.Remove(scene);
        SceneUnloaded?.Invoke(scene);
    }

    internal static void RunPendingOperations()
    {
        if (Pending.Count == 0) return;
        // The queue is copied and emptied before anything runs, so an operation queued by a load
        // or a Completed handler waits for the next call.
        var due = Pending.ToArray();
        Pending.Clear();
        foreach (var op in due)
        {
            op.Work?.Invoke();
            op.Complete();
        }
    }

    internal static void AddRoot(SceneObject so, Scene scene) => scene.AddRoot(so);

    internal static void MoveToKeepScene(SceneObject root)
    {
        if (root.IsPrototype) return;
        // Leaves the old root list before joining the new one, so that the object is never a root
        // of two scenes.
        root.Scene?.RemoveRoot(root);
        KeepScene.AddRoot(root);
    }

    /// <summary>Live roots of every loaded scene, including the kept one (a snapshot).</summary>
    /// <summary>Every scene in load order, the kept one and unloaded ones included (no copy).</summary>
    internal static IReadOnlyList<Scene> AllScenes => Scenes;

    /// <summary>
    /// Goes through scenes in list order and their roots in root order, skipping dead roots and
    /// unloaded scenes. The result is a new array, so callers may add or destroy roots while
    /// looping over it.
    /// </summary>
    internal static SceneObject[] AllLiveRoots()
    {
        var list = new List<SceneObject>();
        foreach (var s in Scenes)
        {
            if (!s.IsLoaded) continue;
            foreach (var r in s.AllRoots)
                if (r.IsAlive) list.Add(r);
        }
        return list.ToArray();
    }
}
