/*
 * Reads a whole file into a rented array and exposes just the filled part; callers must finish
 * with Bytes before disposing, as the array may then be rented again.
 */
using System.Buffers;

namespace DevServer;

/// <summary>A file's bytes in a buffer from the shared pool, which goes back to the pool on dispose.</summary>
internal sealed class PooledFile : IDisposable
{
    private byte[]? _buffer;

    private PooledFile(byte[] buffer, int length)
    {
        _buffer = buffer;
        Bytes = buffer.AsMemory(0, length);
    }

    public ReadOnlyMemory<byte> Bytes { get; private set; }

    public static async Task<PooledFile> Read(string path)
    {
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.Asynchronous);
        long size = RandomAccess.GetLength(handle);
        if (size > Array.MaxLength) throw new IOException($"{path} is too large to serve ({size} bytes)");
        var buffer = ArrayPool<byte>.Shared.Rent((int)size);
        try
        {
            int read = 0;
            // A read may return fewer bytes than asked, so the loop continues from the offset
            // reached; 0 means the file ended early, and Bytes covers only what was read.
            for (int n; read < size && (n = await RandomAccess.ReadAsync(handle, buffer.AsMemory(read, (int)size - read), read)) > 0;) read += n;
            return new PooledFile(buffer, read);
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(buffer);
            throw;
        }
    }

    public void Dispose()
    {
        // Returning an array twice could hand it to two renters, hence the null check.
        if (_buffer != null) ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = null;
        Bytes = default;
    }
}
