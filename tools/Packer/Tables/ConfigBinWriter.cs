/*
 * Appends encoded values to a growing memory buffer that ToArray copies out. Nothing marks a
 * field's type or name, so the reader must take the fields in the order they were written. Compact
 * integers are big-endian, while the fixed-width long and float are little-endian.
 */
using System.Buffers.Binary;
using System.Text;

namespace Packer.Tables;

/// <summary>Writes the field encodings that the client's table reader reads.</summary>
public sealed class ConfigBinWriter
{
    private readonly MemoryStream _stream = new();

    public int Length => (int)_stream.Length;

    public byte[] ToArray() => _stream.ToArray();

    /// <summary>
    /// The leading one bits of the first byte tell how many bytes follow, and the value's high bits
    /// fill the rest of it. 300 (0x12C) is below 0x4000, so it becomes 0x81 0x2C.
    /// </summary>
    public void WriteCompactUint(uint value)
    {
        Span<byte> b = stackalloc byte[5];
        int length;
        if (value < 0x80) { b[0] = (byte)value; length = 1; }
        else if (value < 0x4000) { b[0] = (byte)(0x80 | (value >> 8)); b[1] = (byte)value; length = 2; }
        else if (value < 0x20_0000) { b[0] = (byte)(0xC0 | (value >> 16)); b[1] = (byte)(value >> 8); b[2] = (byte)value; length = 3; }
        else if (value < 0x1000_0000) { b[0] = (byte)(0xE0 | (value >> 24)); b[1] = (byte)(value >> 16); b[2] = (byte)(value >> 8); b[3] = (byte)value; length = 4; }
        else { b[0] = 0xF0; BinaryPrimitives.WriteUInt32BigEndian(b[1..], value); length = 5; }
        _stream.Write(b[..length]);
    }

    /// <summary>
    /// Negative values wrap to large unsigned ones and take five bytes: -1 becomes F0 FF FF FF FF.
    /// </summary>
    public void WriteInt(int value) => WriteCompactUint(unchecked((uint)value));

    public void WriteString(string value)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(value);
        // The prefix counts UTF-8 bytes, not characters: "é" is written as 02 C3 A9.
        WriteInt(bytes.Length);
        _stream.Write(bytes);
    }

    public void WriteBytes(ReadOnlySpan<byte> value)
    {
        WriteInt(value.Length);
        _stream.Write(value);
    }

    public void WriteBool(bool value) => _stream.WriteByte(value ? (byte)1 : (byte)0);

    public void WriteLong(long value)
    {
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(b, value);
        _stream.Write(b);
    }

    public void WriteFloat(float value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(b, value);
        _stream.Write(b);
    }

    /// <summary>The end of a table: a bytes field of length 4.</summary>
    public void WriteTrailer() => WriteBytes([0, 0, 0, 0]);

    /// <summary>
    /// Adds no length, so a caller that needs one writes it first.
    /// </summary>
    public void WriteRaw(ReadOnlySpan<byte> bytes) => _stream.Write(bytes);
}
