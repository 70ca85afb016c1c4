namespace Platform.Assets;

/// <summary>A resolved asset: its full path (with extension) and the bundle that holds it.</summary>
public sealed record AssetInfo(string AssetPath, string BundleName);
