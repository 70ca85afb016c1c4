using System.Security.Cryptography;
using Engine;

namespace FrameWork;

public static partial class Utils
{
    /// <summary>The raw-resource folder that file-list entries are relative to.</summary>
    private static string AndroidResourcePrefix => AssetDefine.resourcePath + "/Android";

    private static string Slashed(string path) => path.Replace('\\', '/');

    /// <summary>Appends the full path of every "path|field" line of the list, in line order.</summary>
    public static void GetAllFiles(string content, List<string> files)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(files);
        string prefix = AndroidResourcePrefix;
        var lines = content.Replace("\r", string.Empty, StringComparison.Ordinal).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.Length == 0) continue;
            var fields = line.Split('|');
            if (fields.Length == 2) files.Add(prefix + fields[0]);
            else Log.Error(string.Format("file {0} error at line  {1}", line, i + 1));
        }
    }

    /// <summary>Creates the folder (with missing parents) when it does not exist.</summary>
    public static void EnsureExistDirectory(string dir)
    {
        dir = Slashed(dir);
        if (!Directory.Exists(dir)) Directory.CreateDirectory(dir);
    }

    /// <summary>Creates the folder part of the file path when it does not exist.</summary>
    public static void EnsureExistFileDirectory(string file)
    {
        string? dir = Path.GetDirectoryName(Slashed(file));
        if (!string.IsNullOrEmpty(dir)) EnsureExistDirectory(dir);
    }

    /// <summary>
    /// Writes the bytes as the file at <paramref name="path"/> (its folder is created when missing).
    /// The bytes go to a temporary file beside it that then replaces the old file, so a failed write
    /// leaves the old file as it was and no partial file behind; the failure goes on to the caller.
    /// </summary>
    public static void CreateFile(string path, byte[] bytes, bool createDir = true)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        path = Slashed(path);
        EnsureExistFileDirectory(path);
        string temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }

    /// <summary>
    /// Deletes the folder and everything in it. Links inside it (and the folder itself, when it is a
    /// link) are removed as links: what they point to is never touched.
    /// </summary>
    public static void DeleteDirectory(string dir)
    {
        dir = Slashed(dir);
        var root = new DirectoryInfo(dir);
        if (!root.Exists) return;
        if (root.LinkTarget != null)
        {
            RemoveLink(root);
            return;
        }
        DeleteFilesBelow(root);
        try
        {
            DeleteFoldersBelow(root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e);
        }
    }

    private static void DeleteFilesBelow(DirectoryInfo dir)
    {
        foreach (var entry in dir.EnumerateFileSystemInfos())
        {
            if (entry.LinkTarget != null) RemoveLink(entry);
            else if (entry is DirectoryInfo sub) DeleteFilesBelow(sub);
            else entry.Delete();
        }
    }

    private static void DeleteFoldersBelow(DirectoryInfo dir)
    {
        foreach (var sub in dir.EnumerateDirectories())
        {
            if (sub.LinkTarget != null) RemoveLink(sub);
            else DeleteFoldersBelow(sub);
        }
        dir.Delete(recursive: false);
    }

    // Unlinking never follows the link, whether it names a file or a folder.
    private static void RemoveLink(FileSystemInfo link) => File.Delete(link.FullName);

    /// <summary>
    /// Copies the folder tree into <paramref name="dst"/> and answers the number of files copied.
    /// Files whose path holds ".meta" or ".manifest" are left out, links are skipped, and a target
    /// that is the source or lies inside it is refused (0).
    /// </summary>
    public static int CopyDirRecursivelyEditor(string src, string dst)
    {
        src = Slashed(src);
        dst = Slashed(dst);
        if (!Directory.Exists(src)) return 0;
        if (IsSameOrInside(dst, src))
        {
            Log.Error($"copy dir {src} to {dst} refused: the target is the source or inside it");
            return 0;
        }
        return CopyTree(src, dst);
    }

    // Paths are built on the source as given (not resolved), since the skip test reads the whole path.
    private static int CopyTree(string src, string dst)
    {
        Directory.CreateDirectory(dst);
        int count = 0;
        foreach (var sub in new DirectoryInfo(src).EnumerateDirectories())
        {
            if (sub.LinkTarget != null) continue;
            count += CopyTree(src + "/" + sub.Name, dst + "/" + sub.Name);
        }
        foreach (var file in new DirectoryInfo(src).EnumerateFiles())
        {
            if (file.LinkTarget != null) continue;
            string path = src + "/" + file.Name;
            if (path.Contains(".meta", StringComparison.Ordinal) || path.Contains(".manifest", StringComparison.Ordinal)) continue;
            file.CopyTo(dst + "/" + file.Name, overwrite: true);
            count++;
        }
        return count;
    }

    private static bool IsSameOrInside(string path, string folder) => ResolvedPath(path) == ResolvedPath(folder) || IsInside(path, folder);

    /// <summary>Whether the path, once resolved, lies below the folder (not the folder itself).</summary>
    private static bool IsInside(string path, string folder) =>
        ResolvedPath(path).StartsWith(ResolvedPath(folder) + "/", StringComparison.Ordinal);

    private static string ResolvedPath(string path) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));

    /// <summary>The MD5 digest of the stream's remaining bytes, as 32 lowercase hexadecimal digits.</summary>
    public static string Md5(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        return Convert.ToHexStringLower(MD5.HashData(stream));
    }
}
