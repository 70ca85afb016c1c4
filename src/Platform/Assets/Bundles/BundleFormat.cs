namespace Platform.Assets;

/// <summary>Constants of the plain bundle file (see docs/bundle-format.md).</summary>
public static class BundleFormat
{
    /// <summary>"ZBND" read as a little-endian number.</summary>
    public const uint Magic = 0x444E425A;
    public const ushort Version = 1;
    public const int HeaderSize = 16;
    public const int MaxPathBytes = ushort.MaxValue;
}
