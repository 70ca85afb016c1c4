using Engine;

namespace FrameWork;

/// <summary>
/// Base of managers that live on a scene object. <see cref="instance"/> creates an object named
/// after the type on first use (main thread only) and keeps it across scene loads; a component of
/// the type added anywhere becomes the instance (the newest wins).
/// </summary>
public abstract class SingletonBehaviour<T> : Script, IDestroy where T : SingletonBehaviour<T>
{
    private static T? _singleton;

    /// <summary>
    /// The live instance, created when missing on the main thread recorded by the root object.
    /// Off that thread, or before any root recorded it, the stored value (null or a dead component) is returned.
    /// </summary>
    public static T? instance
    {
        get
        {
            if (!_singleton.Alive() && Environment.CurrentManagedThreadId == GameManager.mainThreadId)
            {
                var so = new SceneObject(typeof(T).Name);
                so.AddComponent(typeof(T));
                KeepAcrossLoads(so);
            }
            return _singleton;
        }
    }

    public static bool HasInstance() => _singleton.Alive();

    /// <summary>Runs the live instance's <see cref="IDestroy.Destroy"/> and forgets it.</summary>
    public static void Dispose()
    {
        if (!_singleton.Alive()) return;
        ((IDestroy)_singleton!).Destroy();
        _singleton = null;
    }

    /// <summary>The stored instance as it is (possibly null or dead); never creates one.</summary>
    protected static T? StoredInstance => _singleton;

    /// <summary>Forgets the stored instance without destroying it (a fresh engine run).</summary>
    internal static void ForgetInstance() => _singleton = null;

    protected override void OnCreate()
    {
        _singleton = (T)this;
        OnAwake();
    }

    /// <summary>The subclass's creation work.</summary>
    protected abstract void OnAwake();

    /// <summary>Destroys this component (not its scene object).</summary>
    public virtual void Destroy() => Destroy(this);

    protected override void OnQuit() => Destroy();
}
