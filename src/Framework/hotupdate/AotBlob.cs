using System.Buffers;
using System.Text.Json;

namespace FrameWork;

/// <summary>Unpacking the metadata blob and reading its element list.</summary>
internal static class AotBlob
{
    private const int ReadSize = 4096;

    private static readonly JsonSerializerOptions ListOptions = new() { IncludeFields = true, TypeInfoResolver = PatchJson.Default };

    /// <summary>The whole blob, read in 4096-byte steps until a short read.</summary>
    public static ReadOnlyMemory<byte> Unpack(byte[] packed)
    {
        // Twice the packed length is the initial guess; the list grows when the blob is larger. Its
        // contents are handed out as they lie, since the images are copied out of them anyway.
        var blob = new ArrayBufferWriter<byte>(Math.Max(1, packed.Length <= int.MaxValue / 2 ? packed.Length * 2 : packed.Length));
        var buffer = new byte[ReadSize];
        using var reader = new Lz4ChunkStream(packed);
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

    /// <summary>True when [offset, offset + size) lies inside a blob of that length (no overflow, no negatives).</summary>
    public static bool InRange(int blobLength, int offset, int size) =>
        offset >= 0 && size >= 0 && (long)offset + size <= blobLength;
}
