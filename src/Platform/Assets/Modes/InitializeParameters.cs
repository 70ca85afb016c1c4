namespace Platform.Assets;

/// <summary>What a package is initialised with; one subclass per play mode.</summary>
public abstract class InitializeParameters
{
    internal abstract AssetPlayMode Mode { get; }
}

/// <summary>Reads assets by path from <see cref="ContentRoot"/>, as the packer would lay them out.</summary>
public sealed class EditorSimulateModeParameters : InitializeParameters
{
    internal override AssetPlayMode Mode => AssetPlayMode.EditorSimulateMode;

    /// <summary>The content folder (the packer's input).</summary>
    public string ContentRoot { get; set; } = string.Empty;

    /// <summary>The asset path prefix of content files.</summary>
    public string AssetRoot { get; set; } = ContentCollector.DefaultAssetRoot;

    /// <summary>The version the package reports.</summary>
    public string PackageVersion { get; set; } = "Simulate";
}

/// <summary>Reads the package's bundles from the client's shipped files.</summary>
public sealed class OfflinePlayModeParameters : InitializeParameters
{
    internal override AssetPlayMode Mode => AssetPlayMode.OfflinePlayMode;

    /// <summary>The folder holding one sub-folder per package; the streaming assets "Bundles" folder when empty.</summary>
    public string BuildinRoot { get; set; } = string.Empty;

    /// <summary>Opens every bundle file; null reads the files as they are.</summary>
    public IDecryptionServices? DecryptionServices { get; set; }

    internal string ResolveRoot() => string.IsNullOrEmpty(BuildinRoot) ? Path.Combine(Engine.App.StreamingAssetsPath, DefaultBuildinFolder) : BuildinRoot;

    /// <summary>Folder name of shipped bundles under the streaming assets folder.</summary>
    public const string DefaultBuildinFolder = "Bundles";
}
