using System.Text;

namespace Platform.Assets;

/// <summary>
/// The local cache of downloaded package files: "&lt;root&gt;/&lt;package&gt;/" holds the bundles, the saved
/// version and its signed manifest. A bundle counts as cached only when its file has the manifest's
/// size and a record of the SHA-256 it was verified with at download. Names from a manifest never
/// leave the package folder.
/// </summary>
public sealed class PackageCache
{
    private const string VerifiedSuffix = ".sha256";
    internal const string DownloadFolderName = ".download";
    private const string TempInfix = ".tmp-";

    /// <summary>The most bytes a file name may take on the file systems the cache lives on.</summary>
    internal const int FileNameMaxBytes = 255;

    /// <summary>
    /// The longest name the cache builds from a bundle's file name: the hash record's temporary file,
    /// "&lt;file&gt;.sha256.tmp-&lt;32 hex digits&gt;" (longer than ".download/&lt;file&gt;.part.target").
    /// </summary>
    internal const int LongestAddedSuffix = 7 + 5 + 32;

    /// <summary>The cache root of every package; a per-user folder under the persistent data folder by default.</summary>
    public static string RootFolder =>
        string.IsNullOrEmpty(PlatformTestHooks.PackageCacheRoot) ? Path.Combine(Engine.App.PersistentDataPath, "PackageCache") : PlatformTestHooks.PackageCacheRoot;

    public PackageCache(string packageName)
    {
        if (!IsSafeFileName(packageName)) throw new ArgumentException("unsafe package name: " + packageName);
        PackageName = packageName;
        Folder = Path.GetFullPath(Path.Combine(RootFolder, packageName));
    }

    public string PackageName { get; }
    public string Folder { get; }
    public string DownloadFolder => Path.Combine(Folder, DownloadFolderName);

    /// <summary>A plain file name: no separators, no "." or "..", not rooted, no control characters.</summary>
    public static bool IsSafeFileName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name == "." || name == ".." || name.Length > 255) return false;
        foreach (char c in name)
            if (c < 0x20 || c == 0x7F || c == '/' || c == '\\' || c == ':') return false;
        return !Path.IsPathRooted(name) && name.Trim().Length == name.Length;
    }

    /// <summary>
    /// Why a bundle's file name cannot be kept in this package's cache, or null: not a safe name, too long
    /// once the cache's own suffixes are added, or the name of one of the cache's own files (a hash record,
    /// the version file, a manifest or its signature, the download folder).
    /// </summary>
    public string? FileNameProblem(string fileName)
    {
        if (!IsSafeFileName(fileName)) return "is not a plain file name";
        if (Encoding.UTF8.GetByteCount(fileName) + LongestAddedSuffix > FileNameMaxBytes)
            return $"is too long: the cache's files need {LongestAddedSuffix} bytes beside it within {FileNameMaxBytes}";
        if (fileName.EndsWith(VerifiedSuffix, StringComparison.OrdinalIgnoreCase)) return "ends like the cache's hash records";
        if (fileName.EndsWith(".manifest.json", StringComparison.OrdinalIgnoreCase) || fileName.EndsWith(".manifest.json.sig", StringComparison.OrdinalIgnoreCase))
            return "is named like a manifest";
        if (string.Equals(fileName, Path.GetFileName(VersionFile), StringComparison.OrdinalIgnoreCase) || string.Equals(fileName, DownloadFolderName, StringComparison.OrdinalIgnoreCase))
            return "is the name of one of the cache's own files";
        if (fileName.Contains(TempInfix, StringComparison.OrdinalIgnoreCase)) return "is named like the cache's temporary files";
        return null;
    }

    /// <summary>The path of a file in the package folder; throws for a name that would leave it.</summary>
    public string PathOf(string fileName)
    {
        if (!IsSafeFileName(fileName)) throw new InvalidDataException("unsafe file name in a manifest: '" + fileName + "'");
        string full = Path.GetFullPath(Path.Combine(Folder, fileName));
        if (!full.StartsWith(Folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new InvalidDataException("file name leaves the cache folder: '" + fileName + "'");
        return full;
    }

    public bool IsCached(PackageBundle bundle)
    {
        try
        {
            string path = PathOf(bundle.FileName);
            var info = new FileInfo(path);
            if (!info.Exists || info.Length != bundle.FileSize) return false;
            string record = path + VerifiedSuffix;
            return File.Exists(record) && string.Equals(File.ReadAllText(record).Trim(), bundle.FileHash, StringComparison.OrdinalIgnoreCase);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The name of a bundle's verification record.</summary>
    internal static string RecordNameOf(string fileName) => fileName + VerifiedSuffix;

    /// <summary>
    /// Moves a verified download into place, then records the hash it was verified with
    /// (<paramref name="mayHaveRecord"/> false: the bundle is known to have no record yet).
    /// </summary>
    internal void Commit(string tempFile, PackageBundle bundle, bool mayHaveRecord)
    {
        string path = PathOf(bundle.FileName);
        string record = path + VerifiedSuffix;
        // The old record goes first, so the file it named is never taken for the new one.
        if (mayHaveRecord && File.Exists(record)) File.Delete(record);
        File.Move(tempFile, path, overwrite: true);
        try
        {
            // A torn record cannot match a hash, so it needs no rename of its own.
            byte[] hash = Encoding.UTF8.GetBytes(bundle.FileHash);
            try { WriteNew(record, hash); }
            catch (IOException) when (File.Exists(record)) { WriteAtomic(record, hash); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without its record the file would only take space: it goes too, and the download counts as failed.
            try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Removes a cached bundle that failed its check when read (its record first, so it never counts as cached).</summary>
    internal void Evict(PackageBundle bundle, string why)
    {
        try
        {
            string path = PathOf(bundle.FileName);
            File.Delete(path + VerifiedSuffix);
            File.Delete(path);
            Engine.Log.Warning($"package {PackageName}: cached bundle {bundle.FileName} failed its check ({why}); removed, so that it is downloaded again");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Engine.Log.Warning($"package {PackageName}: damaged cached bundle {bundle.FileName} cannot be removed: {e.Message}");
        }
    }

    public string VersionFile => Path.Combine(Folder, PackageManifest.VersionFileNameOf(PackageName));

    public string ManifestFileOf(string version) => PathOf(PackageManifest.FileNameOf(PackageName, version));

    public static string SignatureFileNameOf(string manifestFileName) => manifestFileName + ".sig";

    internal static void WriteAtomic(string path, string text) => WriteAtomic(path, Encoding.UTF8.GetBytes(text));

    /// <summary>Writes atomically unless the file already holds exactly these bytes.</summary>
    internal static void WriteIfChanged(string path, byte[] bytes)
    {
        var info = new FileInfo(path);
        if (info.Exists && info.Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return;
        WriteAtomic(path, bytes);
    }

    /// <summary>Creates a file that must not exist yet with these bytes; a failed write removes it again.</summary>
    internal static void WriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        var handle = File.OpenHandle(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        try
        {
            using (handle) RandomAccess.Write(handle, bytes, 0);
        }
        catch
        {
            try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    internal static void WriteAtomic(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string temp = path + TempInfix + Guid.NewGuid().ToString("N");
        try
        {
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            // A full or read-only disk leaves no half-written temporary file behind.
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Deletes every file of the package folder that the manifest does not use (and half-finished downloads).</summary>
    internal int ClearUnused(PackageManifest manifest, string? savedVersion)
    {
        if (!Directory.Exists(Folder)) return 0;
        var keep = new HashSet<string>(StringComparer.Ordinal) { Path.GetFileName(VersionFile) };
        foreach (var b in manifest.Bundles)
        {
            keep.Add(b.FileName);
            keep.Add(b.FileName + VerifiedSuffix);
        }
        foreach (string v in new[] { manifest.PackageVersion, savedVersion ?? string.Empty })
        {
            if (string.IsNullOrEmpty(v)) continue;
            string m = PackageManifest.FileNameOf(PackageName, v);
            keep.Add(m);
            keep.Add(SignatureFileNameOf(m));
        }
        int removed = 0;
        foreach (string file in Directory.EnumerateFiles(Folder))
        {
            if (keep.Contains(Path.GetFileName(file))) continue;
            File.Delete(file);
            removed++;
        }
        if (Directory.Exists(DownloadFolder)) Directory.Delete(DownloadFolder, recursive: true);
        return removed;
    }
}
