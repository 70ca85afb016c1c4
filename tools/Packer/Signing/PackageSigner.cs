using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Assets;

namespace Packer.Signing;

/// <summary>Signs the manifests of a package folder and writes the public key into the client's settings.</summary>
public static class PackageSigner
{
    /// <summary>The client's setting that holds the manifest public key.</summary>
    public const string PublicKeySetting = "manifestPublicKey";

    /// <summary>Writes "&lt;manifest&gt;.sig" beside every manifest of the folder; returns the signed file names.</summary>
    public static List<string> SignFolder(string packageFolder, ManifestKeys keys)
    {
        var signed = new List<string>();
        foreach (string manifest in Directory.EnumerateFiles(packageFolder, "*.manifest.json").Order(StringComparer.Ordinal))
        {
            byte[] bytes = File.ReadAllBytes(manifest);
            PackageManifest.FromJson(System.Text.Encoding.UTF8.GetString(bytes), manifest);
            string sig = manifest + ".sig";
            File.WriteAllBytes(sig + ".tmp", keys.Sign(bytes));
            File.Move(sig + ".tmp", sig, overwrite: true);
            signed.Add(Path.GetFileName(manifest));
        }
        return signed;
    }

    /// <summary>Sets the public key in a JSON settings file, keeping its other members.</summary>
    public static void WriteClientSetting(string settingsFile, string publicKeyBase64)
    {
        JsonObject root = new();
        if (File.Exists(settingsFile))
            root = JsonNode.Parse(File.ReadAllText(settingsFile)) as JsonObject ?? throw new InvalidDataException(settingsFile + " is not a JSON object");
        root[PublicKeySetting] = publicKeyBase64;
        string? dir = Path.GetDirectoryName(Path.GetFullPath(settingsFile));
        if (dir != null) Directory.CreateDirectory(dir);
        File.WriteAllText(settingsFile + ".tmp", root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
        File.Move(settingsFile + ".tmp", settingsFile, overwrite: true);
    }
}
