/*
 * Checks how a single face is taken out of a font collection, how its characters are looked up,
 * and what is logged when a named font is missing. The fonts are built in memory: Format4 or
 * Format12 makes a character map through Cmap, and BuildFace or BuildCollection puts a table
 * directory around it. Numbers are written big-endian, as font files store them, and the
 * hand-written lengths and offsets must match the bytes that follow.
 */
using System.Buffers.Binary;
using Engine.Hosting.Window;

namespace Engine.Tests.Hosting.Window;

public sealed class FontFileTests
{
    [Fact]
    public void A_face_cut_from_a_collection_keeps_its_own_character_map()
    {
        // Face 0 maps Latin capitals (format 4), face 1 maps a CJK range (format 12).
        var collection = BuildCollection(Format4(0x41, 0x5A), Format12(0x4E00, 0x4E2F));

        var latin = FontFile.ExtractFace(collection, 0);
        var cjk = FontFile.ExtractFace(collection, 1);

        Assert.True(FontFile.HasGlyph(latin, 'A'));
        Assert.True(FontFile.HasGlyph(latin, 'Z'));
        Assert.False(FontFile.HasGlyph(latin, 'a'));
        Assert.False(FontFile.HasGlyph(latin, 0x4E2D));
        Assert.True(FontFile.HasGlyph(cjk, 0x4E2D));
        Assert.False(FontFile.HasGlyph(cjk, 0x4E30));
        Assert.False(FontFile.HasGlyph(cjk, 'A'));
        // The cut face must open with a font version, not with the collection's tag, so that it
        // can be read as a font of its own.
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(cjk));
    }

    [Fact]
    public void A_standalone_font_is_returned_as_it_is()
    {
        var face = BuildFace(Format4(0x41, 0x5A)).ToArray();
        Assert.Same(face, FontFile.ExtractFace(face, 0));
        Assert.True(FontFile.HasGlyph(face, 'Q'));
    }

    [Fact]
    public void Broken_files_are_refused_with_a_clear_error()
    {
        var collection = BuildCollection(Format4(0x41, 0x5A));
        // The collection holds one face, so index 1 is the first one out of range.
        Assert.Throws<InvalidDataException>(() => FontFile.ExtractFace(collection, 1));
        Assert.Throws<InvalidDataException>(() => FontFile.ExtractFace(collection, -1));
        // The header takes 16 bytes and the padded map 44, so the face's directory starts at 60,
        // beyond the 40 bytes kept.
        Assert.Throws<InvalidDataException>(() => FontFile.ExtractFace(collection[..40], 0));
        Assert.Throws<InvalidDataException>(() => FontFile.ExtractFace(new byte[5], 0));
    }

    // ---- fixture: minimal fonts holding only a character map ----

    private static byte[] BuildCollection(params byte[][] cmaps)
    {
        var file = new List<byte>();
        file.AddRange(U32(0x74746366));
        file.AddRange(U32(0x00010000));
        file.AddRange(U32((uint)cmaps.Length));
        // Room for one directory offset per face, filled in below once each position is known.
        file.AddRange(new byte[4 * cmaps.Length]);
        // Tables first, then each face's directory pointing back at them (offsets from the file start).
        var tableAt = new int[cmaps.Length];
        for (int i = 0; i < cmaps.Length; i++)
        {
            tableAt[i] = file.Count;
            file.AddRange(cmaps[i]);
            while (file.Count % 4 != 0) file.Add(0);
        }
        for (int i = 0; i < cmaps.Length; i++)
        {
            // The offset must be written before the directory is appended: file.Count is still the
            // directory's start, and growing the list could leave the span on an old buffer.
            U32((uint)file.Count).CopyTo(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(file).Slice(12 + 4 * i));
            file.AddRange(Directory(tableAt[i], cmaps[i].Length));
        }
        return file.ToArray();
    }

    private static List<byte> BuildFace(byte[] cmap)
    {
        // The directory is 12 header bytes plus one 16-byte table record, so the map follows at
        // 28.
        var face = Directory(28, cmap.Length);
        face.AddRange(cmap);
        return face;
    }

    private static List<byte> Directory(int cmapOffset, int cmapLength)
    {
        var d = new List<byte>();
        d.AddRange(U32(0x00010000));
        d.AddRange(U16(1)); d.AddRange(U16(16)); d.AddRange(U16(0)); d.AddRange(U16(0));
        d.AddRange(U32(0x636D6170)); d.AddRange(U32(0)); d.AddRange(U32((uint)cmapOffset)); d.AddRange(U32((uint)cmapLength));
        return d;
    }

    /// <summary>
    /// Two segments: first to last, then the closing 0xFFFF one the format requires. The length 32
    /// is 14 header bytes, 16 for the four segment arrays and 2 of padding.
    /// </summary>
    private static byte[] Format4(int first, int last)
    {
        var sub = new List<byte>();
        sub.AddRange(U16(4)); sub.AddRange(U16(32)); sub.AddRange(U16(0));
        sub.AddRange(U16(4)); sub.AddRange(U16(4)); sub.AddRange(U16(1)); sub.AddRange(U16(0));
        sub.AddRange(U16((ushort)last)); sub.AddRange(U16(0xFFFF));
        sub.AddRange(U16(0));
        sub.AddRange(U16((ushort)first)); sub.AddRange(U16(0xFFFF));
        // The delta wraps modulo 65536 so that first becomes glyph 1: for 0x41 it is 65472, and 65
        // + 65472 = 65537 gives 1. The closing segment's delta of 1 turns 0xFFFF into glyph 0,
        // meaning no glyph.
        sub.AddRange(U16((ushort)(1 - first))); sub.AddRange(U16(1));
        sub.AddRange(U16(0)); sub.AddRange(U16(0));
        return Cmap(3, 1, sub);
    }

    /// <summary>
    /// One group whose first character is glyph 1; 16 header bytes and a 12-byte group make the
    /// length 28.
    /// </summary>
    private static byte[] Format12(int first, int last)
    {
        var sub = new List<byte>();
        sub.AddRange(U16(12)); sub.AddRange(U16(0)); sub.AddRange(U32(28)); sub.AddRange(U32(0)); sub.AddRange(U32(1));
        sub.AddRange(U32((uint)first)); sub.AddRange(U32((uint)last)); sub.AddRange(U32(1));
        return Cmap(3, 10, sub);
    }

    private static byte[] Cmap(int platform, int encoding, List<byte> subtable)
    {
        var t = new List<byte>();
        t.AddRange(U16(0)); t.AddRange(U16(1));
        // The subtable starts at 12, after the 4-byte header and one 8-byte record.
        t.AddRange(U16((ushort)platform)); t.AddRange(U16((ushort)encoding)); t.AddRange(U32(12));
        t.AddRange(subtable);
        return t.ToArray();
    }

    private static byte[] U32(uint v) { var b = new byte[4]; BinaryPrimitives.WriteUInt32BigEndian(b, v); return b; }
    private static byte[] U16(ushort v) { var b = new byte[2]; BinaryPrimitives.WriteUInt16BigEndian(b, v); return b; }
}

public sealed class FontLocatorTests
{
    [Fact]
    public void A_named_font_that_does_not_exist_is_warned_about_before_falling_back()
    {
        // The variable belongs to the whole process, so its value is put back even if Find throws;
        // a null puts it back to unset.
        string? saved = Environment.GetEnvironmentVariable(FontLocator.EnvironmentVariable);
        using var log = new LogCapture();
        try
        {
            Environment.SetEnvironmentVariable(FontLocator.EnvironmentVariable, "/no/such/font.ttf");
            FontLocator.Find("/no/such/configured.otf");
        }
        finally
        {
            Environment.SetEnvironmentVariable(FontLocator.EnvironmentVariable, saved);
        }
        var warnings = log.TextsOf(LogType.Warning).ToList();
        Assert.Contains("font /no/such/font.ttf named by GAME_FONT does not exist; looking for another", warnings);
        Assert.Contains("font /no/such/configured.otf does not exist; looking for another", warnings);
    }
}
