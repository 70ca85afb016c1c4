namespace Platform.Android;

/// <summary>A Java class found by its full name; the class must exist when this is made.</summary>
public sealed class JavaClass
{
    private readonly Type _implementation;

    public JavaClass(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        _implementation = JavaBridge.FindClass(className) ?? throw JavaException.ClassNotFound(className);
        Name = className;
    }

    public string Name { get; }

    /// <summary>Calls a static method returning void.</summary>
    public void CallStatic(string method, params object?[] args) =>
        JavaInvoker.Invoke(Name, _implementation, null, method, typeof(void), args);

    /// <summary>Calls a static method returning boolean, int, long, float, double, String or an object (<see cref="JavaObject"/>).</summary>
    public T? CallStatic<T>(string method, params object?[] args) =>
        (T?)JavaInvoker.Invoke(Name, _implementation, null, method, typeof(T), args);
}
