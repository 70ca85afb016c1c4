namespace FrameWork;

/// <summary>Base of plain-object managers: created on first use of <see cref="instance"/>.</summary>
public abstract class SingletonObject<T> : IDestroy where T : SingletonObject<T>, new()
{
    private static T? _singleton;

    /// <summary>The instance, created on first read (no lock, no thread check).</summary>
    public static T instance => _singleton ??= new T();

    public static bool HasInstance() => _singleton != null;

    /// <summary>Runs the instance's <see cref="IDestroy.Destroy"/> and forgets it.</summary>
    public static void Dispose()
    {
        var current = _singleton;
        if (current == null) return;
        ((IDestroy)current).Destroy();
        _singleton = null;
    }

    /// <summary>Completes at once with true; managers with set-up work override it.</summary>
    public virtual Task<bool> Init() => Task.FromResult(true);

    public virtual void Destroy() { }
}
