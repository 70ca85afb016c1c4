namespace DevServer;

/// <summary>Files of the distribution folder; a symbolic link that leads out of the folder is not followed.</summary>
public sealed class DistFiles(string root)
{
    private readonly string _root = RealPath(Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar));

    /// <summary>The real path of a file inside the folder, or null when there is none (or it lies outside).</summary>
    public string? Find(string relative)
    {
        string full = Path.GetFullPath(Path.Combine(_root, relative));
        if (!Inside(full)) return null;
        string real;
        try { real = RealPath(full); }
        catch (IOException) { return null; }
        return Inside(real) && File.Exists(real) ? real : null;
    }

    private bool Inside(string path) => path.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private const int MaxLinkHops = 40;

    /// <summary>The path with every symbolic link on the way resolved; one hop budget for the whole walk, so a loop ends.</summary>
    private static string RealPath(string path)
    {
        int hops = 0;
        return RealPath(path, ref hops);
    }

    private static string RealPath(string path, ref int hops)
    {
        string? parent = Path.GetDirectoryName(path);
        if (parent == null) return path;
        string resolved = Path.Combine(RealPath(parent, ref hops), Path.GetFileName(path));
        while (true)
        {
            FileSystemInfo info = Directory.Exists(resolved) ? new DirectoryInfo(resolved) : new FileInfo(resolved);
            if (info.LinkTarget == null) return resolved;
            if (++hops > MaxLinkHops) throw new IOException("too many symbolic links: " + path);
            string target = Path.GetFullPath(info.LinkTarget, Path.GetDirectoryName(resolved)!);
            resolved = RealPath(target, ref hops);
        }
    }
}
