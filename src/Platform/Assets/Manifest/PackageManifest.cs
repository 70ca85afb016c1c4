using System.Text.Json;
using System.Text.Json.Serialization;

namespace Platform.Assets;

/// <summary>One bundle file of a package version.</summary>
public sealed class PackageBundle
{
    public string BundleName { get; set; } = string.Empty;

    /// <summary>The file's name in the package folder (bundle name and extension).</summary>
    public string FileName { get; set; } = string.Empty;

    /// <summary>Size of the stored file in bytes.</summary>
    public long FileSize { get; set; }

    /// <summary>CRC-32 of the stored file, 8 lower-case hex digits.</summary>
    public string FileCRC { get; set; } = string.Empty;

    /// <summary>SHA-256 of the stored file, lower-case hex.</summary>
    public string FileHash { get; set; } = string.Empty;

    /// <summary>The CRC-32 the bundle's header carries for its plain content.</summary>
    public uint ContentCRC { get; set; }
}

/// <summary>One asset of a package version and the bundle that holds it.</summary>
public sealed class PackageAsset
{
    /// <summary>Full asset path with its file extension, e.g. "Assets/RawResources/UI/Logo/Splash.png".</summary>
    public string AssetPath { get; set; } = string.Empty;

    public string BundleName { get; set; } = string.Empty;

    /// <summary>SHA-256 of the asset's own bytes, lower-case hex (empty when not recorded).</summary>
    public string FileHash { get; set; } = string.Empty;
}

/// <summary>What a package version holds: its bundles and, for each asset, its bundle.</summary>
public sealed class PackageManifest
{
    public int FormatVersion { get; set; } = 1;
    public string PackageName { get; set; } = string.Empty;
    public string PackageVersion { get; set; } = string.Empty;

    /// <summary>Set by the signer, higher with each signing: a client refuses a manifest older than one it accepted.</summary>
    public long Sequence { get; set; }

    /// <summary>Set by the signer: after this time a client no longer accepts the manifest from a server.</summary>
    public DateTimeOffset? ExpiresAt { get; set; }

    public List<PackageBundle> Bundles { get; set; } = new();
    public List<PackageAsset> Assets { get; set; } = new();

    /// <summary>The manifest file's name for a package version.</summary>
    public static string FileNameOf(string packageName, string packageVersion) => $"{packageName}_{packageVersion}.manifest.json";

    /// <summary>A version text as it may appear in file names and addresses: 1 to 64 letters, digits, '.', '-' or '_', not starting with '.'.</summary>
    public static bool IsValidVersion(string? version)
    {
        if (string.IsNullOrEmpty(version) || version.Length > 64 || version[0] == '.') return false;
        foreach (char c in version)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_')) return false;
        return true;
    }

    /// <summary>The file naming the package's current version.</summary>
    public static string VersionFileNameOf(string packageName) => packageName + ".version";

    public string ToJson() => JsonSerializer.Serialize(this, ManifestJson.Default.PackageManifest);

    /// <summary>Parses a manifest; throws <see cref="InvalidDataException"/> with the reason when it is not one.</summary>
    public static PackageManifest FromJson(string json, string source)
    {
        PackageManifest? m;
        try
        {
            m = JsonSerializer.Deserialize(json, ManifestJson.Default.PackageManifest);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"manifest {source} is not valid JSON: {e.Message}", e);
        }
        if (m == null || string.IsNullOrEmpty(m.PackageName)) throw new InvalidDataException($"manifest {source} has no package name");
        ManifestChecks.Validate(m, source);
        return m;
    }
}
