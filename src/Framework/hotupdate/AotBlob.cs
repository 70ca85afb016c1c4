using System.Buffers;
using System.Text.Json;

namespace FrameWork;

/// <summary>Unpacking the metadata blob and reading its element list.</summary>
internal static class AotBlob
{
    private const int ReadSize = 4096;

    private static readonly JsonSerializerOptions ListOptions = new() { IncludeFields = true, TypeInfoResolver = PatchJson.Default };

    /// <summary>
    /// The whole blob, read in 4096-byte steps until a short read. A blob that would unpack to more than
    /// <paramref name="maxBytes"/> throws <see cref="Lz4ChunkStream.LimitExceededException"/> before it is allocated.
    /// </summary>
    public static ReadOnlyMemory<byte> Unpack(byte[] packed, long maxBytes = int.MaxValue)
    {
        // Twice the packed length is the initial guess (never more than the cap); the list grows when the
        // blob is larger. Its contents are handed out as they lie, since the images are copied out of them anyway.
        long guess = Math.Min(Math.Min(2L * packed.Length, int.MaxValue), maxBytes);
        var blob = new ArrayBufferWriter<byte>((int)Math.Max(1, guess));
        var buffer = new byte[ReadSize];
        using var reader = new Lz4ChunkStream(packed, maxBytes);
        int read;
        do
        {
            read = reader.Read(buffer, 0, ReadSize);
            blob.Write(new ReadOnlySpan<byte>(buffer, 0, read));
        }
        while (read == ReadSize);
        return blob.WrittenMemory;
    }

    /// <summary>Maps the list's text; members other than the four known ones are ignored.</summary>
    public static AotMetaElement ParseList(string text)
    {
        var list = JsonSerializer.Deserialize<AotMetaElement>(text, ListOptions)
            ?? throw new InvalidDataException("AotElements is empty");
        list.aotElement ??= new List<AotDllInfo>();
        foreach (var info in list.aotElement)
        {
            if (info == null) throw new InvalidDataException("AotElements holds a null element");
            info.dllName ??= string.Empty;
        }
        return list;
    }

    /// <summary>The blob length the list's images need: the largest end of an image (0 for none).</summary>
    public static long Extent(AotMetaElement list) =>
        list.aotElement.Select(info => (long)info.offset + info.size).DefaultIfEmpty(0).Max();

    /// <summary>True when [offset, offset + size) lies inside a blob of that length (no overflow, no negatives).</summary>
    public static bool InRange(int blobLength, int offset, int size) =>
        offset >= 0 && size >= 0 && (long)offset + size <= blobLength;
}
