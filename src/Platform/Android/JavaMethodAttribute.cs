namespace Platform.Android;

/// <summary>Marks a method of a Java-side class with the Java name callers reach it by.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class JavaMethodAttribute : Attribute
{
    public JavaMethodAttribute(string name) => Name = name;

    public string Name { get; }
}
