namespace Platform.Android;

/// <summary>
/// A reference to a Java object. Each one counts as a live reference until disposed; a released
/// reference cannot be used any more.
/// </summary>
public sealed class JavaObject : IDisposable
{
    private object? _target;

    internal JavaObject(object target, string className, int generation)
    {
        _target = target;
        ClassName = className;
        Generation = generation;
    }

    /// <summary>The engine run the reference was handed out in.</summary>
    internal int Generation { get; }

    public string ClassName { get; }

    public bool IsReleased => _target == null;

    internal object Target => _target ?? throw new ObjectDisposedException(nameof(JavaObject), "Java reference to " + ClassName + " was released");

    /// <summary>Calls an instance method returning void.</summary>
    public void Call(string method, params object?[] args) =>
        JavaInvoker.Invoke(ClassName, Target.GetType(), Target, method, typeof(void), args);

    /// <summary>Calls an instance method returning boolean, int, long, float, double, String or an object (<see cref="JavaObject"/>).</summary>
    public T? Call<T>(string method, params object?[] args) =>
        (T?)JavaInvoker.Invoke(ClassName, Target.GetType(), Target, method, typeof(T), args);

    /// <summary>Releases the reference (again is harmless).</summary>
    public void Dispose()
    {
        if (_target == null) return;
        _target = null;
        JavaBridge.Released(this);
    }
}
