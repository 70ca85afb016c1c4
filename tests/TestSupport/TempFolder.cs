namespace TestSupport;

/// <summary>
/// A new folder of a test's own under the system's temporary folder, deleted with all it holds when
/// disposed. It stands for its path wherever a string is expected.
/// </summary>
public sealed class TempFolder : IDisposable
{
    /// <param name="prefix">The start of the folder's name, e.g. "road-data" (a unique suffix follows).</param>
    public TempFolder(string prefix)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public static implicit operator string(TempFolder folder) => folder.Path;

    public override string ToString() => Path;

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
