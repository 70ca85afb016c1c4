using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.Serialization;
using System.Text;

/// <summary>
/// Reader over one table file. A read that would pass <see cref="End"/> throws
/// <see cref="SerializationException"/> and leaves <see cref="Position"/> where it was.
/// </summary>
public sealed class ConfigBuffer
{
    private readonly byte[] _data;
    private readonly int _end;
    private int _position;

    public ConfigBuffer(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = data;
        _end = data.Length;
    }

    /// <summary>The bytes read from; records may read them directly between <see cref="Position"/> and <see cref="End"/>.</summary>
    public byte[] Data => _data;

    /// <summary>The end of the readable bytes (the written length).</summary>
    public int End => _end;

    public int Remaining => _end - _position;

    /// <summary>The read position; may be moved anywhere from 0 to <see cref="End"/>.</summary>
    public int Position
    {
        get => _position;
        set
        {
            if ((uint)value > (uint)_end) throw new SerializationException();
            _position = value;
        }
    }

    /// <summary>Fails unless <paramref name="count"/> bytes are left to read.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void EnsureRead(int count)
    {
        if ((uint)count > (uint)(_end - _position)) throw new SerializationException();
    }

    /// <summary>A 32-bit value in 1 to 5 bytes, most significant first; the first byte's high bits give the length.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint ReadCompactUint()
    {
        int p = _position;
        if ((uint)p < (uint)_data.Length)
        {
            uint b0 = _data[p];
            if (b0 < 0x80 && p < _end)
            {
                _position = p + 1;
                return b0;
            }
        }
        return ReadCompactUintLong();
    }

    private uint ReadCompactUintLong()
    {
        int left = _end - _position;
        if (left < 1) throw new SerializationException();
        byte[] d = _data;
        int p = _position;
        uint b0 = d[p];
        uint value;
        int length;
        if (b0 < 0x80)
        {
            value = b0;
            length = 1;
        }
        else if (b0 < 0xC0)
        {
            if (left < 2) throw new SerializationException();
            value = ((b0 & 0x3F) << 8) | d[p + 1];
            length = 2;
        }
        else if (b0 < 0xE0)
        {
            if (left < 3) throw new SerializationException();
            value = ((b0 & 0x1F) << 16) | ((uint)d[p + 1] << 8) | d[p + 2];
            length = 3;
        }
        else if (b0 < 0xF0)
        {
            if (left < 4) throw new SerializationException();
            value = ((b0 & 0x0F) << 24) | ((uint)d[p + 1] << 16) | ((uint)d[p + 2] << 8) | d[p + 3];
            length = 4;
        }
        else
        {
            if (left < 5) throw new SerializationException();
            value = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(p + 1, 4));
            length = 5;
        }
        _position = p + length;
        return value;
    }

    /// <summary>A compact value taken as a signed int (ints and counts).</summary>
    public int ReadCompactInt() => unchecked((int)ReadCompactUint());

    /// <summary>A compact byte count, then that many bytes of UTF-8; a count of 0 or less is the empty string.</summary>
    public string ReadString()
    {
        int start = _position;
        int count = ReadCompactInt();
        if (count <= 0) return string.Empty;
        if (count > _end - _position)
        {
            _position = start;
            throw new SerializationException();
        }
        string text = Encoding.UTF8.GetString(_data, _position, count);
        _position += count;
        return text;
    }

    /// <summary>A compact count, then that many raw bytes; a count of 0 or less is an empty array.</summary>
    public byte[] ReadBytes()
    {
        int start = _position;
        int count = ReadCompactInt();
        if (count <= 0) return [];
        if (count > _end - _position)
        {
            _position = start;
            throw new SerializationException();
        }
        byte[] bytes = _data.AsSpan(_position, count).ToArray();
        _position += count;
        return bytes;
    }

    /// <summary>One byte, non-zero is true.</summary>
    public bool ReadBool()
    {
        EnsureRead(1);
        return _data[_position++] != 0;
    }

    /// <summary>Fixed 8 bytes, little-endian.</summary>
    public long ReadLong()
    {
        EnsureRead(8);
        long value = BinaryPrimitives.ReadInt64LittleEndian(_data.AsSpan(_position, 8));
        _position += 8;
        return value;
    }

    /// <summary>Fixed 4 bytes, little-endian IEEE single.</summary>
    public float ReadFloat()
    {
        EnsureRead(4);
        float value = BinaryPrimitives.ReadSingleLittleEndian(_data.AsSpan(_position, 4));
        _position += 4;
        return value;
    }
}
