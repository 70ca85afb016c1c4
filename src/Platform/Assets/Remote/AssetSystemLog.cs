namespace Platform.Assets;

/// <summary>Where the package system's own log lines go: a custom sink, or the engine log when none is set.</summary>
public static class AssetSystemLog
{
    public static Action<string>? Sink { get; set; }

    internal static void Info(string text)
    {
        if (Sink != null) Sink(text);
        else Engine.Log.Info(text);
    }
}
