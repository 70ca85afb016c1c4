namespace Platform.Assets;

/// <summary>
/// The names in a package's cache folder and its download folder, read once when a downloader starts.
/// While files are being created in a folder, looking up a name that is not there waits for the
/// folder like a write does; a name missing from the listing needs no look-up, as only the
/// downloader's own worker makes the files of its bundle. A listing that cannot be read answers
/// "may exist" for every name.
/// </summary>
internal sealed class CacheListing
{
    private readonly HashSet<string>? _cached;
    private readonly HashSet<string>? _downloading;

    public CacheListing(PackageCache cache)
    {
        _cached = Read(cache.Folder);
        _downloading = Read(cache.DownloadFolder);
    }

    /// <summary>Whether the package folder may hold <paramref name="fileName"/>.</summary>
    public bool MayBeCached(string fileName) => _cached?.Contains(fileName) ?? true;

    /// <summary>Whether the download folder may hold <paramref name="fileName"/>.</summary>
    public bool MayBeDownloading(string fileName) => _downloading?.Contains(fileName) ?? true;

    private static HashSet<string>? Read(string folder)
    {
        try
        {
            // Ignoring case only ever adds a look-up, where the file system ignores it too.
            var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            foreach (string path in Directory.EnumerateFileSystemEntries(folder)) names.Add(Path.GetFileName(path));
            return names;
        }
        catch (DirectoryNotFoundException)
        {
            return new HashSet<string>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
