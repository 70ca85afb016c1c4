/*
 * Turns font data into a standalone face and answers whether that face has a glyph for a code
 * point. Load reads the file and hands it to ExtractFace, which passes a single font through and
 * lets CopyFace rebuild one face of a collection. HasGlyph works on the result: FindTable locates
 * the character map, then Format12Has or Format4Has searches the chosen subtable. Numbers are
 * big-endian and read through ReadU32 and ReadU16, whose bounds checks turn truncated data into
 * InvalidDataException, which FontLocator catches to try its next candidate.
 */
using System.Buffers.Binary;

namespace Engine.Hosting.Window;

/// <summary>
/// Reads a font file into the bytes of one standalone font. A collection file (several faces
/// sharing tables) is cut down to the face at the given index, so a single-face rasteriser can
/// read it.
/// </summary>
public static class FontFile
{
    private const uint CollectionTag = 0x74746366; // "ttcf"
    private const int TableRecordSize = 16;
    private const int OffsetTableSize = 12;

    public static byte[] Load(string path, int faceIndex = 0) => ExtractFace(File.ReadAllBytes(path), faceIndex);

    /// <summary>The face's bytes; a standalone font file is returned as it is.</summary>
    public static byte[] ExtractFace(byte[] data, int faceIndex)
    {
        if (data.Length < OffsetTableSize) throw new InvalidDataException("font file too short");
        // A standalone font comes back as the same array, not a copy, and faceIndex is ignored.
        if (ReadU32(data, 0) != CollectionTag) return data;

        uint faces = ReadU32(data, 8);
        if (faceIndex < 0 || faceIndex >= faces)
            throw new InvalidDataException($"font collection has {faces} faces, no face {faceIndex}");
        // The face offsets follow the 12-byte collection header, four bytes each: face 2 has its
        // offset at byte 20.
        int faceStart = checked((int)ReadU32(data, 12 + 4 * faceIndex));
        return CopyFace(data, faceStart);
    }

    /// <summary>Rebuilds one face: its offset table, then its tables, each at a new 4-byte-aligned offset.</summary>
    private static byte[] CopyFace(byte[] data, int faceStart)
    {
        uint version = ReadU32(data, faceStart);
        int tables = ReadU16(data, faceStart + 4);
        // With 10 tables the directory ends 12 + 160 = 172 bytes after the face's start.
        int directoryEnd = faceStart + OffsetTableSize + tables * TableRecordSize;
        if (tables == 0 || directoryEnd > data.Length) throw new InvalidDataException("font face has a broken table directory");

        var records = new (uint Tag, uint Checksum, int Offset, int Length)[tables];
        long total = OffsetTableSize + tables * TableRecordSize;
        for (int i = 0; i < tables; i++)
        {
            int r = faceStart + OffsetTableSize + i * TableRecordSize;
            var rec = (ReadU32(data, r), ReadU32(data, r + 4), checked((int)ReadU32(data, r + 8)), checked((int)ReadU32(data, r + 12)));
            // Added as long, because two large int values could wrap to a negative sum and pass
            // the check.
            if ((long)rec.Item3 + rec.Item4 > data.Length) throw new InvalidDataException("font table lies outside the file");
            records[i] = rec;
            total += Align4(rec.Item4);
        }

        // The new array is zeroed, so the gaps that Align4 leaves between tables are already valid
        // padding.
        var face = new byte[checked((int)total)];
        BinaryPrimitives.WriteUInt32BigEndian(face.AsSpan(0), version);
        // The search fields (numTables, searchRange, entrySelector, rangeShift) carry over unchanged.
        Array.Copy(data, faceStart + 4, face, 4, 8);

        int at = OffsetTableSize + tables * TableRecordSize;
        for (int i = 0; i < tables; i++)
        {
            var (tag, checksum, offset, length) = records[i];
            var record = face.AsSpan(OffsetTableSize + i * TableRecordSize);
            BinaryPrimitives.WriteUInt32BigEndian(record, tag);
            BinaryPrimitives.WriteUInt32BigEndian(record[4..], checksum);
            // The source offset counts from the start of the collection, so the record must get
            // the table's new position; tag, checksum and length stay valid because the table
            // bytes don't change.
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)length);
            Array.Copy(data, offset, face, at, length);
            at += Align4(length);
        }
        return face;
    }

    /// <summary>Whether the font maps the code point to a glyph (reads the Unicode character map).</summary>
    public static bool HasGlyph(byte[] face, int codepoint)
    {
        int cmap = FindTable(face, 0x636D6170); // "cmap"
        if (cmap < 0) return false;
        int count = ReadU16(face, cmap + 2);
        // A format 4 subtable is only remembered while the loop goes on, since a later format 12
        // one also covers code points above 0xFFFF and decides the answer alone.
        int format4 = -1;
        for (int i = 0; i < count; i++)
        {
            int r = cmap + 4 + i * 8;
            int platform = ReadU16(face, r), encoding = ReadU16(face, r + 2);
            int sub = cmap + (int)ReadU32(face, r + 4);
            if (sub + 2 > face.Length) continue;
            int format = ReadU16(face, sub);
            if (format == 12 && (platform == 0 || (platform == 3 && encoding == 10))) return Format12Has(face, sub, codepoint);
            if (format == 4 && (platform == 0 || (platform == 3 && encoding == 1))) format4 = sub;
        }
        return format4 >= 0 && codepoint <= 0xFFFF && Format4Has(face, format4, codepoint);
    }

    /// <summary>
    /// Groups are 12 bytes each, starting 16 bytes into the subtable; only their first and last
    /// code points are compared, not the glyph number.
    /// </summary>
    private static bool Format12Has(byte[] f, int sub, int cp)
    {
        uint groups = ReadU32(f, sub + 12);
        for (uint g = 0; g < groups; g++)
        {
            int r = sub + 16 + (int)g * 12;
            if (cp >= ReadU32(f, r) && cp <= ReadU32(f, r + 4)) return true;
        }
        return false;
    }

    private static bool Format4Has(byte[] f, int sub, int cp)
    {
        int segments = ReadU16(f, sub + 6) / 2;
        // Four parallel arrays of 16-bit values; the extra 2 skips a padding field between the
        // ends and the starts.
        int ends = sub + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = ReadU16(f, ends + s * 2);
            if (cp > end) continue;
            int start = ReadU16(f, starts + s * 2);
            // Segments are sorted by end, so the first one ending at or after cp is the only
            // candidate, and a start above cp means a gap.
            if (cp < start) return false;
            int rangeOffset = ReadU16(f, ranges + s * 2);
            int delta = ReadU16(f, deltas + s * 2);
            // The sum wraps at 16 bits and glyph 0 means missing: cp 0x41 with delta 0xFFE3 gives
            // 0x10024, masked to glyph 0x24.
            if (rangeOffset == 0) return ((cp + delta) & 0xFFFF) != 0;
            // The range offset counts in bytes from its own entry in the ranges array, not from
            // the subtable's start.
            int at = ranges + s * 2 + rangeOffset + (cp - start) * 2;
            return at + 2 <= f.Length && ReadU16(f, at) != 0;
        }
        return false;
    }

    /// <summary>
    /// Expects a standalone face, such as ExtractFace returns for a collection; gives the table's
    /// offset in the array, or -1 when absent.
    /// </summary>
    private static int FindTable(byte[] face, uint tag)
    {
        int tables = ReadU16(face, 4);
        for (int i = 0; i < tables; i++)
        {
            int r = OffsetTableSize + i * TableRecordSize;
            if (r + TableRecordSize > face.Length) break;
            if (ReadU32(face, r) == tag) return (int)ReadU32(face, r + 8);
        }
        return -1;
    }

    /// <summary>
    /// Rounds up to a multiple of 4: 5 becomes 8, 8 stays 8.
    /// </summary>
    private static int Align4(int n) => (n + 3) & ~3;

    private static uint ReadU32(byte[] d, int at) =>
        at >= 0 && at + 4 <= d.Length ? BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at)) : throw new InvalidDataException("font data truncated");

    private static int ReadU16(byte[] d, int at) =>
        at >= 0 && at + 2 <= d.Length ? BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at)) : throw new InvalidDataException("font data truncated");
}
