namespace Platform.Assets;

/// <summary>The stored bytes of one asset, handed to a decoder.</summary>
public sealed record AssetData(string AssetPath, byte[] Bytes)
{
    /// <summary>The file name without its last extension: the asset's name.</summary>
    public string Name => Path.GetFileName(AssetLocations.WithoutExtension(AssetPath));

    public string Extension => AssetLocations.ExtensionOf(AssetPath);
}
