namespace FrameWork;

/// <summary>
/// A bundle file read back from its stored form: every byte is stored combined by exclusive or with
/// <see cref="KEY"/>. Reads undo that in the caller's buffer; length, position and seeking are the file's.
/// </summary>
public sealed class BundleStream : FileStream
{
    /// <summary>The one-byte key of stored bundles; the packer scrambles with the same value.</summary>
    public const byte KEY = 0xA7;

    public BundleStream(string path, FileMode mode, FileAccess access, FileShare share) : base(path, mode, access, share) { }

    public BundleStream(string path, FileMode mode) : base(path, mode) { }

    public override int Read(byte[] array, int offset, int count)
    {
        int n = base.Read(array, offset, count);
        Unscramble(array.AsSpan(offset, n));
        return n;
    }

    // Every other read goes through the array read above, so each byte is unscrambled exactly once
    // (the file stream's own span and async paths would bypass it or call back into it).
    public override int Read(Span<byte> buffer)
    {
        byte[] rented = System.Buffers.ArrayPool<byte>.Shared.Rent(buffer.Length);
        try
        {
            int n = Read(rented, 0, buffer.Length);
            rented.AsSpan(0, n).CopyTo(buffer);
            return n;
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public override int ReadByte()
    {
        int b = base.ReadByte();
        return b < 0 ? b : b ^ KEY;
    }

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        if (cancellationToken.IsCancellationRequested) return ValueTask.FromCanceled<int>(cancellationToken);
        if (System.Runtime.InteropServices.MemoryMarshal.TryGetArray<byte>(buffer, out var segment))
            return ValueTask.FromResult(Read(segment.Array!, segment.Offset, segment.Count));
        return ValueTask.FromResult(Read(buffer.Span));
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void CopyTo(Stream destination, int bufferSize)
    {
        var buffer = new byte[bufferSize];
        int n;
        while ((n = Read(buffer, 0, buffer.Length)) > 0) destination.Write(buffer, 0, n);
    }

    public override async Task CopyToAsync(Stream destination, int bufferSize, CancellationToken cancellationToken)
    {
        var buffer = new byte[bufferSize];
        int n;
        while ((n = Read(buffer, 0, buffer.Length)) > 0) await destination.WriteAsync(buffer.AsMemory(0, n), cancellationToken).ConfigureAwait(false);
    }

    private static void Unscramble(Span<byte> bytes)
    {
        for (int i = 0; i < bytes.Length; i++) bytes[i] ^= KEY;
    }
}
