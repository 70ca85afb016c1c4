namespace Platform.Android;

/// <summary>A failure on the Java side of the bridge: a missing class or method, or an exception a Java method threw.</summary>
public sealed class JavaException : Exception
{
    public JavaException(string javaClassName, string message, Exception? inner = null)
        : base(javaClassName + ": " + message, inner)
    {
        JavaClassName = javaClassName;
    }

    /// <summary>The Java exception class, e.g. "java.lang.NoSuchMethodError".</summary>
    public string JavaClassName { get; }

    internal static JavaException ClassNotFound(string name) =>
        new("java.lang.ClassNotFoundException", name);

    internal static JavaException NoSuchMethod(string className, string signature) =>
        new("java.lang.NoSuchMethodError", "no method " + signature + " in class " + className);
}
