/*
 * Helpers for the asset tests: they open scrambled bundle files, provide throwaway folders, find
 * the repository and step the host until work is done. XorDecryption opens a bundle file and wraps
 * it in an XorReadStream, so the bundle loader reads plain bytes while the file on disk stays
 * scrambled.
 */
using Engine;
using Platform.Assets;

namespace Platform.Tests.Assets;

/// <summary>Reads bundle files stored XOR-scrambled with one key.</summary>
internal sealed class XorReadStream(Stream inner, byte key) : Stream
{
    /// <summary>
    /// Unscrambles only the n bytes actually read, since the inner stream may return fewer than
    /// asked; touching the rest would change the caller's data. The key is the same at every
    /// position, so Seek needs no extra bookkeeping.
    /// </summary>
    public override int Read(byte[] buffer, int offset, int count)
    {
        int n = inner.Read(buffer, offset, count);
        for (int i = offset; i < offset + n; i++) buffer[i] ^= key;
        return n;
    }

    public override bool CanRead => true;
    public override bool CanSeek => inner.CanSeek;
    public override bool CanWrite => false;
    public override long Length => inner.Length;
    public override long Position { get => inner.Position; set => inner.Position = value; }
    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing) inner.Dispose();
        base.Dispose(disposing);
    }
}

internal sealed class XorDecryption(byte key) : IDecryptionServices
{
    /// <summary>
    /// A field rather than a property because Interlocked.Increment takes it by reference; parallel
    /// opens are then not lost from the count.
    /// </summary>
    public int Opened;

    private Stream Open(DecryptFileInfo info)
    {
        Interlocked.Increment(ref Opened);
        return new XorReadStream(new FileStream(info.FileLoadPath, FileMode.Open, FileAccess.Read, FileShare.Read), key);
    }

    /// <summary>
    /// The stream goes out to the caller and is not closed here. Disposing it also closes the file
    /// beneath it.
    /// </summary>
    public AssetBundle LoadAssetBundle(DecryptFileInfo info, out Stream managedStream)
    {
        managedStream = Open(info);
        return AssetBundle.LoadFromStream(info.BundleName, managedStream, info.FileLoadCRC, 1024);
    }

    public AssetBundleCreateRequest LoadAssetBundleAsync(DecryptFileInfo info, out Stream managedStream)
    {
        managedStream = Open(info);
        return AssetBundleCreateRequest.FromStream(info.BundleName, managedStream, info.FileLoadCRC, 1024);
    }
}

/// <summary>A temporary folder removed on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    /// <summary>
    /// Path already has its value here, because property initialisers run before the constructor
    /// body.
    /// </summary>
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "assets-test-" + Guid.NewGuid().ToString("N"));

    public string Write(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Creates missing subfolders first, so "Data/a.txt" works in an empty folder. An existing file
    /// is overwritten.
    /// </summary>
    public string Write(string relative, byte[] bytes)
    {
        string full = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return full;
    }

    public void Dispose()
    {
        // A file still in use, or a folder already gone, raises an IOException, which is ignored
        // so that cleanup does not fail a finished test.
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}

internal static class Repo
{
    public static string Root
    {
        get
        {
            // Climbs from the test binaries towards the drive root until a folder holds Game.slnx;
            // running out of parents ends in the exception.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(System.IO.Path.Combine(dir.FullName, "Game.slnx"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
        }
    }

    public static string SampleContent => System.IO.Path.Combine(Root, "samples", "Content");
}

/// <summary>
/// Await fails the test after maxFrames instead of hanging, and sleeps 1 ms per frame to give
/// background work time to finish.
/// </summary>
internal static class HostExtensions
{
    /// <summary>Steps frames until the handle or operation is done.</summary>
    public static void Await(this Engine.Hosting.HeadlessHost host, Func<bool> done, int maxFrames = 600) =>
        Assert.True(host.RunUntil(done, maxFrames, sleepMsPerFrame: 1), "not done in time");
}
