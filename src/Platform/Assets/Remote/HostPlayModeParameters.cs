namespace Platform.Assets;

/// <summary>Bundles from resource servers, verified and kept in a local cache; shipped bundles are used where they match.</summary>
public class HostPlayModeParameters : InitializeParameters
{
    internal override AssetPlayMode Mode => AssetPlayMode.HostPlayMode;

    public IRemoteServices? RemoteServices { get; set; }
    public IBuildinQueryServices? BuildinQueryServices { get; set; }
    public IDecryptionServices? DecryptionServices { get; set; }

    /// <summary>
    /// The public key (SubjectPublicKeyInfo, Base64) that every downloaded manifest must be signed with
    /// (ECDSA P-256 over SHA-256). Without it no remote manifest is trusted.
    /// </summary>
    public string ManifestPublicKey { get; set; } = string.Empty;

    /// <summary>The most bytes read of a ".version" file or a manifest signature; a longer answer fails the attempt.</summary>
    public int VersionFileMaxBytes { get; set; } = 64 * 1024;

    /// <summary>The most bytes read of a manifest; a longer answer fails the attempt.</summary>
    public int ManifestMaxBytes { get; set; } = 16 * 1024 * 1024;

    /// <summary>The folder of shipped bundles (one sub-folder per package); the streaming assets "Bundles" folder when empty.</summary>
    public string BuildinRoot { get; set; } = string.Empty;

    internal string ResolveBuildinRoot() =>
        string.IsNullOrEmpty(BuildinRoot) ? Path.Combine(Engine.App.StreamingAssetsPath, OfflinePlayModeParameters.DefaultBuildinFolder) : BuildinRoot;
}

/// <summary>The web player's mode; on the desktop it reads like the host mode.</summary>
public sealed class WebPlayModeParameters : HostPlayModeParameters
{
    internal override AssetPlayMode Mode => AssetPlayMode.WebPlayMode;
}
