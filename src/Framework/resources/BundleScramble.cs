namespace FrameWork;

/// <summary>
/// The one-byte key with which bundle files are stored: every byte of a stored file is the plain
/// byte XOR <see cref="Key"/>. The packer scrambles with it and the client's bundle reader undoes it.
/// </summary>
public static class BundleScramble
{
    public const byte Key = BundleStream.KEY;

    /// <summary>Scrambles or unscrambles in place (the operation is its own inverse).</summary>
    public static void Apply(Span<byte> bytes, byte key = Key)
    {
        var mask = new System.Numerics.Vector<byte>(key);
        int width = System.Numerics.Vector<byte>.Count;
        int i = 0;
        for (; i <= bytes.Length - width; i += width)
        {
            var block = bytes.Slice(i, width);
            (new System.Numerics.Vector<byte>(block) ^ mask).CopyTo(block);
        }
        for (; i < bytes.Length; i++) bytes[i] ^= key;
    }
}
