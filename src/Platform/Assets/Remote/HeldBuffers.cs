using System.Collections.Concurrent;

namespace Platform.Assets;

/// <summary>
/// The buffers a downloader holds received files in, reused from file to file (at most two per
/// worker are in use: the file being received and the one being moved into the cache). One that is
/// too small for a file is dropped for a larger one.
/// </summary>
internal sealed class HeldBuffers
{
    private readonly ConcurrentStack<byte[]> _free = new();

    public byte[] Rent(int size)
    {
        while (_free.TryPop(out var buffer))
            if (buffer.Length >= size) return buffer;
        return GC.AllocateUninitializedArray<byte>(Math.Max(1, size));
    }

    public void Return(byte[] buffer) => _free.Push(buffer);
}
