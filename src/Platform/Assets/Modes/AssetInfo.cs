namespace Platform.Assets;

/// <summary>A resolved asset: its full path (with extension), the bundle that holds it and the SHA-256 its manifest lists.</summary>
public sealed record AssetInfo(string AssetPath, string BundleName, string FileHash = "");
