using Engine;

namespace EndToEnd.Tests.Support;

/// <summary>Serves the sample game's content folder (samples/Content) to the resource manager's loads.</summary>
internal static class SampleContent
{
    public static string Folder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "samples", "Content");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("samples/Content above " + AppContext.BaseDirectory);
    }

    /// <summary>Loads by "folder/name" now come from the content folder; disposing restores the built-in folder.</summary>
    public static IDisposable Serve()
    {
        string previous = BuiltinResources.Folder;
        BuiltinResources.Folder = Folder();
        return new Restore(previous);
    }

    private sealed class Restore(string previous) : IDisposable
    {
        public void Dispose() => BuiltinResources.Folder = previous;
    }
}
