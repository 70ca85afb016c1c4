using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Assets;

namespace Packer.Signing;

/// <summary>What a signing run stamps into the manifests it signs.</summary>
public sealed record SignOptions
{
    public const int DefaultExpiryDays = 30;

    /// <summary>The sequence of manifests that have none yet; by default one above every sequence issued with the key.</summary>
    public long? Sequence { get; init; }

    /// <summary>How long a signed manifest is accepted from a server.</summary>
    public TimeSpan Lifetime { get; init; } = TimeSpan.FromDays(DefaultExpiryDays);

    /// <summary>The signing time (tests fix it).</summary>
    public DateTimeOffset? Now { get; init; }
}

/// <summary>Signs the manifests of a package folder and writes the public key into the client's settings.</summary>
public static class PackageSigner
{
    /// <summary>The client's setting that holds the manifest public key.</summary>
    public const string PublicKeySetting = "manifestPublicKey";

    /// <summary>Beside the key pair: the highest sequence issued with it, so a repacked folder never goes back.</summary>
    public const string SequenceFile = "manifest-sequence";

    /// <summary>
    /// Writes "&lt;manifest&gt;.sig" beside every manifest of the folder, each stamped with its expiry and,
    /// when it has none yet (freshly packed), the next sequence; returns the signed file names.
    /// </summary>
    public static List<string> SignFolder(string packageFolder, ManifestKeys keys, SignOptions? options = null)
    {
        options ??= new SignOptions();
        if (options.Sequence is <= 0 or >= ManifestTrust.SequenceLimit) throw new ArgumentException($"a sequence lies from 1 to {ManifestTrust.SequenceLimit - 1}");
        if (options.Lifetime <= TimeSpan.Zero) throw new ArgumentException("the expiry lies after the signing");
        if (options.Lifetime > TimeSpan.FromDays(ManifestTrust.MaxLifetimeDays)) throw new ArgumentException($"a manifest is signed for at most {ManifestTrust.MaxLifetimeDays} days");
        var files = Directory.EnumerateFiles(packageFolder, "*.manifest.json").Order(StringComparer.Ordinal).ToList();
        var manifests = files.Select(f => PackageManifest.FromJson(File.ReadAllText(f), f)).ToList();
        long issued = ReadIssuedSequence(keys.Folder);
        long highestKnown = Math.Max(issued, manifests.Select(m => m.Sequence).DefaultIfEmpty(0).Max());
        // Refused rather than wrapped: a client never accepts a sequence at or past the limit.
        if (options.Sequence == null && highestKnown >= ManifestTrust.SequenceLimit - 1)
            throw new InvalidDataException($"sequence {highestKnown} was issued with this key; the next one would reach the limit {ManifestTrust.SequenceLimit}");
        long next = options.Sequence ?? highestKnown + 1;
        var expiry = (options.Now ?? DateTimeOffset.UtcNow).ToUniversalTime() + options.Lifetime;
        expiry = new DateTimeOffset(expiry.Ticks - expiry.Ticks % TimeSpan.TicksPerSecond, TimeSpan.Zero);
        var signed = new List<string>();
        long highest = issued;
        for (int i = 0; i < files.Count; i++)
        {
            var manifest = manifests[i];
            if (manifest.Sequence <= 0 || options.Sequence != null) manifest.Sequence = next;
            manifest.ExpiresAt = expiry;
            highest = Math.Max(highest, manifest.Sequence);
            byte[] bytes = System.Text.Encoding.UTF8.GetBytes(manifest.ToJson());
            Bundles.AtomicFile.WriteAllBytes(files[i], bytes);
            Bundles.AtomicFile.WriteAllBytes(files[i] + ".sig", keys.Sign(bytes));
            signed.Add(Path.GetFileName(files[i]));
        }
        if (highest > issued) Bundles.AtomicFile.WriteAllBytes(Path.Combine(keys.Folder, SequenceFile), System.Text.Encoding.UTF8.GetBytes(highest.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        return signed;
    }

    private static long ReadIssuedSequence(string keyFolder)
    {
        string path = Path.Combine(keyFolder, SequenceFile);
        if (!File.Exists(path)) return 0;
        string text = File.ReadAllText(path).Trim();
        return long.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long n)
            ? n
            : throw new InvalidDataException(path + " does not hold a sequence number: '" + text + "'");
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
