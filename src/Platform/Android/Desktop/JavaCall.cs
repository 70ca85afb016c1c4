namespace Platform.Android;

/// <summary>The two Java-side objects of the desktop: the publisher SDK and the app's activity.</summary>
public enum DesktopTarget { Sdk, Activity }

/// <summary>One call that reached the desktop SDK or activity, with its arguments as passed.</summary>
public sealed record JavaCall(DesktopTarget Target, string Method, IReadOnlyList<object?> Args)
{
    public override string ToString() => Target + "." + Method + "(" + string.Join(", ", Args.Select(a => a ?? "null")) + ")";
}
