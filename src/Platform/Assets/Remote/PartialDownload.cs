using System.Globalization;
using System.IO.Hashing;

namespace Platform.Assets;

/// <summary>
/// The temporary file of one bundle download, ".download/&lt;file&gt;.part", kept between attempts (and
/// runs) beside a record of the size and SHA-256 it is meant to reach, so an attempt that broke off is
/// resumed where it stopped. A partial file of another target, or as large as the bundle or larger,
/// is started over.
/// </summary>
internal sealed class PartialDownload(PackageCache cache, PackageBundle bundle)
{
    /// <summary>A local write failed (disk full, read-only folder): the partial file is dropped.</summary>
    internal sealed class WriteFailedException(string message, Exception inner) : IOException(message, inner);

    public string PartFile { get; } = Path.Combine(cache.DownloadFolder, bundle.FileName + ".part");
    private string RecordFile => PartFile + ".target";
    private string Target => bundle.FileSize.ToString(CultureInfo.InvariantCulture) + " " + bundle.FileHash.ToLowerInvariant();

    /// <summary>Where to resume: the partial file's length when it belongs to this bundle and is short of it, else 0 (and it is removed).</summary>
    public long ResumeOffset()
    {
        cache.PathOf(bundle.FileName); // a name that would leave the folder throws before anything is written
        try
        {
            var info = new FileInfo(PartFile);
            if (info.Exists && info.Length > 0 && info.Length < bundle.FileSize && File.Exists(RecordFile) && File.ReadAllText(RecordFile) == Target)
                return info.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        Delete();
        return 0;
    }

    /// <summary>Opens the partial file at <paramref name="offset"/> (0 starts it anew), feeding the kept bytes to the hashes first.</summary>
    public FileStream Open(long offset, Crc32 crc, System.Security.Cryptography.IncrementalHash sha)
    {
        try
        {
            if (offset == 0)
            {
                Delete();
                File.WriteAllText(RecordFile, Target);
            }
            var file = new FileStream(PartFile, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, useAsync: true);
            if (offset > 0)
            {
                var buffer = new byte[64 * 1024];
                long left = offset;
                while (left > 0)
                {
                    int n = file.Read(buffer, 0, (int)Math.Min(buffer.Length, left));
                    if (n <= 0) throw new IOException(PartFile + " is shorter than it was");
                    crc.Append(buffer.AsSpan(0, n));
                    sha.AppendData(buffer, 0, n);
                    left -= n;
                }
            }
            file.SetLength(offset);
            file.Position = offset;
            return file;
        }
        catch (IOException e) when (e is not WriteFailedException)
        {
            throw Wrap(e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new WriteFailedException($"{bundle.FileName}: cannot write to the cache: {e.Message}", e);
        }
    }

    public async Task Write(FileStream file, ReadOnlyMemory<byte> bytes, CancellationToken token)
    {
        try
        {
            await file.WriteAsync(bytes, token).ConfigureAwait(false);
        }
        catch (IOException e)
        {
            throw Wrap(e);
        }
    }

    /// <summary>Moves the finished, verified file into the cache.</summary>
    public void CommitTo(PackageCache target)
    {
        try
        {
            target.Commit(PartFile, bundle);
        }
        catch (IOException e)
        {
            throw Wrap(e);
        }
        finally
        {
            TryDelete(RecordFile);
        }
    }

    /// <summary>After an attempt: keeps a non-empty partial file for the next one, or removes it.</summary>
    public void Finish(bool keep)
    {
        try
        {
            if (keep && File.Exists(PartFile) && new FileInfo(PartFile).Length > 0) return;
        }
        catch (IOException) { }
        Delete();
    }

    private void Delete()
    {
        TryDelete(PartFile);
        TryDelete(RecordFile);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private WriteFailedException Wrap(IOException e) =>
        new($"{bundle.FileName}: cannot write to the cache: " + (IsDiskFull(e) ? "disk full" : e.Message), e);

    /// <summary>No space left on the device (errno 28 on Unix; the two disk-full codes on Windows).</summary>
    internal static bool IsDiskFull(IOException e)
    {
        int code = e.HResult & 0xFFFF;
        return code == 28 && !OperatingSystem.IsWindows() || OperatingSystem.IsWindows() && code is 0x70 or 0x27
            || e.Message.Contains("No space left on device", StringComparison.Ordinal);
    }
}
