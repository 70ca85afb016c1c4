using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.IO.Hashing;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Platform.Assets;

/// <summary>
/// The bytes of one bundle download on their way into the cache, and its temporary file
/// ".download/&lt;file&gt;.part". A transfer that ends quickly is held in memory, verified, then written
/// once to that file and moved into place: a small file costs one create and one rename. A transfer
/// worth resuming (larger than <see cref="InMemoryMaxBytes"/>, still running after
/// <see cref="ResumableAfter"/>, or broken off) keeps its bytes in the partial file beside a record of
/// the size and SHA-256 it is meant to reach, so a later attempt (or run) is resumed where it stopped.
/// A partial file of another target, or as large as the bundle or larger, is started over. Only files
/// this download made or took over are ever deleted; on a first attempt, files missing from the
/// downloader's <see cref="CacheListing"/> are not looked up.
/// </summary>
internal sealed class PartialDownload(PackageCache cache, PackageBundle bundle, CacheListing listing, HeldBuffers buffers, bool firstAttempt) : IDisposable
{
    /// <summary>Bundles up to this size are received in memory while their transfer is quick.</summary>
    internal const int InMemoryMaxBytes = 1 << 20;

    /// <summary>A transfer still running after this long is mirrored to the partial file as it comes.</summary>
    internal static readonly TimeSpan ResumableAfter = TimeSpan.FromSeconds(1);

    private const string PartSuffix = ".part";
    private const string RecordSuffix = PartSuffix + ".target";
    private const int ReadBufferBytes = 64 * 1024;

    /// <summary>A local write failed (disk full, read-only folder): the partial file is dropped.</summary>
    internal sealed class WriteFailedException(string message, Exception inner) : IOException(message, inner);

    private byte[]? _held;
    private int _heldCount;
    private SafeFileHandle? _file;
    private long _fileLength;
    private bool _ownsPart;
    private bool _ownsRecord;
    private long _startedAt;

    public string PartFile { get; } = Path.Combine(cache.DownloadFolder, bundle.FileName + PartSuffix);
    private string RecordFile { get; } = Path.Combine(cache.DownloadFolder, bundle.FileName + RecordSuffix);
    private string Target => bundle.FileSize.ToString(CultureInfo.InvariantCulture) + " " + bundle.FileHash.ToLowerInvariant();

    // Bytes that do not stay in memory are hashed as they come; held ones at once in Verify.
    private Crc32? _crc;
    private IncrementalHash? _sha;

    /// <summary>Where to resume: the partial file's length when it belongs to this bundle and is short of it, else 0 (and it is removed).</summary>
    public long ResumeOffset()
    {
        cache.PathOf(bundle.FileName); // a name that would leave the folder throws before anything is written
        if (firstAttempt && !listing.MayBeDownloading(bundle.FileName + PartSuffix) && !listing.MayBeDownloading(bundle.FileName + RecordSuffix)) return 0;
        try
        {
            var info = new FileInfo(PartFile);
            if (!info.Exists)
            {
                // Left by a run that ended between writing the record and its partial file.
                if (File.Exists(RecordFile)) TryDelete(RecordFile);
                return 0;
            }
            _ownsPart = true;
            _ownsRecord = File.Exists(RecordFile);
            if (info.Length > 0 && info.Length < bundle.FileSize && _ownsRecord && File.ReadAllText(RecordFile) == Target)
                return info.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        DeleteOwned();
        return 0;
    }

    /// <summary>
    /// Starts receiving at <paramref name="offset"/> (0 starts anew, dropping a kept partial file); the
    /// kept bytes of a resumed download are fed to the hashes first.
    /// </summary>
    public void Begin(long offset)
    {
        _startedAt = Stopwatch.GetTimestamp();
        try
        {
            if (offset > 0)
            {
                StartHashes();
                _file = File.OpenHandle(PartFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
                HashKeptBytes(offset);
                if (RandomAccess.GetLength(_file) != offset) RandomAccess.SetLength(_file, offset);
                _fileLength = offset;
                return;
            }
            DeleteOwned();
            if (bundle.FileSize <= InMemoryMaxBytes) _held = buffers.Rent((int)bundle.FileSize);
            else
            {
                StartHashes();
                StartPartialFile();
            }
        }
        catch (IOException e) when (e is not WriteFailedException)
        {
            throw Wrap(e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw WriteFailed(e);
        }
    }

    /// <summary>
    /// Where the next read of the body goes: the rest of the bundle in memory, else
    /// <paramref name="scratch"/> (which also catches bytes beyond the bundle's size).
    /// </summary>
    public Memory<byte> NextSpace(byte[] scratch) =>
        _held != null && _heldCount < bundle.FileSize ? _held.AsMemory(_heldCount, (int)bundle.FileSize - _heldCount) : scratch.AsMemory(0, Math.Min(scratch.Length, ReadBufferBytes));

    /// <summary>Takes the <paramref name="bytes"/> just read (into <see cref="NextSpace"/>) and keeps them.</summary>
    public void Accept(ReadOnlyMemory<byte> bytes)
    {
        _crc?.Append(bytes.Span);
        _sha?.AppendData(bytes.Span);
        try
        {
            if (_held != null)
            {
                _heldCount += bytes.Length;
                if (_file == null)
                {
                    if (Stopwatch.GetElapsedTime(_startedAt) >= ResumableAfter) SpillHeld();
                    return;
                }
            }
            RandomAccess.Write(_file!, bytes.Span, _fileLength);
            _fileLength += bytes.Length;
        }
        catch (IOException e) when (e is not WriteFailedException)
        {
            throw Wrap(e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw WriteFailed(e);
        }
    }

    /// <summary>Checks the whole file's CRC-32 and SHA-256 against the manifest.</summary>
    public void Verify()
    {
        uint crc;
        byte[] sha;
        if (_sha == null)
        {
            var held = _held.AsSpan(0, _heldCount);
            crc = Crc32.HashToUInt32(held);
            sha = SHA256.HashData(held);
        }
        else
        {
            crc = _crc!.GetCurrentHashAsUInt32();
            sha = _sha.GetHashAndReset();
        }
        string crcText = crc.ToString("x8", CultureInfo.InvariantCulture);
        if (!string.Equals(crcText, bundle.FileCRC, StringComparison.OrdinalIgnoreCase)) throw new InvalidDataException($"{bundle.FileName}: hash mismatch: CRC-32 {crcText}, the manifest says {bundle.FileCRC}");
        if (!string.Equals(Convert.ToHexStringLower(sha), bundle.FileHash, StringComparison.OrdinalIgnoreCase)) throw new InvalidDataException($"{bundle.FileName}: hash mismatch: SHA-256 does not match the manifest");
    }

    /// <summary>Moves the finished, verified file into the cache (written out first when it was held in memory).</summary>
    public void CommitTo(PackageCache target)
    {
        try
        {
            if (_file == null)
            {
                PackageCache.WriteNew(PartFile, _held.AsSpan(0, _heldCount));
                _ownsPart = true;
            }
            else
            {
                _file.Dispose();
                _file = null;
            }
            target.Commit(PartFile, bundle, listing.MayBeCached(PackageCache.RecordNameOf(bundle.FileName)));
            _ownsPart = false;
        }
        catch (IOException e) when (e is not WriteFailedException)
        {
            throw Wrap(e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw WriteFailed(e);
        }
        finally
        {
            if (_ownsRecord)
            {
                TryDelete(RecordFile);
                _ownsRecord = false;
            }
        }
    }

    /// <summary>After an attempt: keeps the bytes that came for the next one (writing out what was held in memory), or removes them.</summary>
    public void Finish(bool keep)
    {
        _file?.Dispose();
        _file = null;
        if (keep && _held != null && !_ownsPart && _heldCount > 0 && _heldCount < bundle.FileSize)
        {
            try { SpillHeld(); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            _file?.Dispose();
            _file = null;
        }
        try
        {
            if (keep && _ownsPart && new FileInfo(PartFile).Length > 0) return;
        }
        catch (IOException) { }
        DeleteOwned();
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
        _sha?.Dispose();
        if (_held != null) buffers.Return(_held);
        _held = null;
    }

    /// <summary>From now on the transfer can be resumed: the record, then the partial file with what came so far.</summary>
    private void SpillHeld()
    {
        StartPartialFile();
        RandomAccess.Write(_file!, _held.AsSpan(0, _heldCount), 0);
        _fileLength = _heldCount;
    }

    private void StartPartialFile()
    {
        PackageCache.WriteNew(RecordFile, Encoding.UTF8.GetBytes(Target));
        _ownsRecord = true;
        _file = File.OpenHandle(PartFile, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);
        _ownsPart = true;
        _fileLength = 0;
    }

    private void StartHashes()
    {
        _crc = new Crc32();
        _sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    }

    private void HashKeptBytes(long length)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(ReadBufferBytes);
        try
        {
            for (long at = 0; at < length;)
            {
                int n = RandomAccess.Read(_file!, buffer.AsSpan(0, (int)Math.Min(ReadBufferBytes, length - at)), at);
                if (n <= 0) throw new IOException(PartFile + " is shorter than it was");
                _crc!.Append(buffer.AsSpan(0, n));
                _sha!.AppendData(buffer, 0, n);
                at += n;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private void DeleteOwned()
    {
        if (_ownsPart) TryDelete(PartFile);
        if (_ownsRecord) TryDelete(RecordFile);
        _ownsPart = _ownsRecord = false;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private WriteFailedException WriteFailed(UnauthorizedAccessException e) => new($"{bundle.FileName}: cannot write to the cache: {e.Message}", e);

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
