/*
 * Keeps count * stride bytes in one managed array and copies typed values in and out of it. Both
 * directions check the array range with Slice and the buffer range with Window before any byte
 * moves, so a refused copy changes nothing. Offsets count elements of the T passed in, not
 * strides. After Release, access through Bytes throws ObjectDisposedException, while count and
 * stride stay readable.
 */
using System.Runtime.InteropServices;

namespace Platform.Device;

/// <summary>
/// A buffer of fixed-size elements for compute kernels, kept in main memory. Reads and writes
/// outside the buffer or the managed array are refused with <see cref="ArgumentOutOfRangeException"/>.
/// </summary>
public sealed class ComputeBuffer : IDisposable
{
    private byte[]? _data;

    public ComputeBuffer(int count, int stride)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(stride);
        this.count = count;
        this.stride = stride;
        // A product above int.MaxValue throws OverflowException here instead of wrapping to a
        // wrong size.
        _data = new byte[checked(count * stride)];
    }

    public int count { get; }
    public int stride { get; }
    public bool IsValid => _data != null;

    internal Span<byte> Bytes => _data ?? throw new ObjectDisposedException(nameof(ComputeBuffer));

    public void SetData<T>(T[] data) where T : unmanaged => SetData(data, 0, 0, data.Length);

    public void SetData<T>(T[] data, int managedStart, int computeStart, int elementCount) where T : unmanaged
    {
        var bytes = Window(computeStart, elementCount, Marshal.SizeOf<T>());
        MemoryMarshal.AsBytes(Slice(data, managedStart, elementCount)).CopyTo(bytes);
    }

    /// <summary>
    /// Copies as many whole values as fit on both sides: a 64-byte buffer read into a float[20]
    /// gives min(20, 64 / 4) = 16 values, and the last four array elements keep their contents.
    /// </summary>
    public void GetData<T>(T[] data) where T : unmanaged => GetData(data, 0, 0, Math.Min(data.Length, Bytes.Length / Marshal.SizeOf<T>()));

    /// <summary>Copies <paramref name="elementCount"/> values of T from the buffer (at element <paramref name="computeStart"/> of T) into <paramref name="data"/>.</summary>
    public void GetData<T>(T[] data, int managedStart, int computeStart, int elementCount) where T : unmanaged
    {
        var target = Slice(data, managedStart, elementCount);
        var bytes = Window(computeStart, elementCount, Marshal.SizeOf<T>());
        bytes.CopyTo(MemoryMarshal.AsBytes(target));
    }

    public void Release() => _data = null;

    public void Dispose() => Release();

    private static Span<T> Slice<T>(T[] data, int start, int length)
    {
        ArgumentNullException.ThrowIfNull(data);
        // The sum is taken as long, so a large start plus length cannot wrap to a negative number
        // and pass.
        if (start < 0 || length < 0 || (long)start + length > data.Length)
            throw new ArgumentOutOfRangeException(nameof(data), $"range {start}+{length} outside the array of {data.Length}");
        return data.AsSpan(start, length);
    }

    private Span<byte> Window(int start, int length, int size)
    {
        var all = Bytes;
        // Elements become bytes: start 2, length 3 and size 12 cover bytes 24 to 59. The casts to
        // int come after the range check, when both values are known to fit.
        long from = (long)start * size, bytes = (long)length * size;
        if (start < 0 || length < 0 || from + bytes > all.Length)
            throw new ArgumentOutOfRangeException(nameof(start), $"range {start}+{length} outside the compute buffer");
        return all.Slice((int)from, (int)bytes);
    }
}
