using System.Globalization;

namespace Platform.Assets;

/// <summary>
/// The highest manifest sequence a package has accepted, kept beside (not inside) the package cache so
/// that a repair, which wipes the cache, does not open the way back to an older signed manifest.
/// </summary>
public sealed class ManifestTrust
{
    /// <summary>Where the sequences are kept; "&lt;persistent data&gt;/PackageTrust" by default.</summary>
    public static string RootFolder => Path.Combine(Engine.App.PersistentDataPath, "PackageTrust");

    public ManifestTrust(string packageName)
    {
        if (!PackageCache.IsSafeFileName(packageName)) throw new ArgumentException("unsafe package name: " + packageName);
        SequenceFile = Path.Combine(RootFolder, packageName + ".sequence");
    }

    public string SequenceFile { get; }

    /// <summary>The highest sequence accepted so far (0 for none); an unreadable record reads as 0 with a warning.</summary>
    public long HeldSequence
    {
        get
        {
            try
            {
                if (!File.Exists(SequenceFile)) return 0;
                string text = File.ReadAllText(SequenceFile).Trim();
                if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long n)) return n;
                Engine.Log.Warning($"{SequenceFile}: not a manifest sequence: '{text}'");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Engine.Log.Warning($"{SequenceFile} cannot be read: {e.Message}");
            }
            return 0;
        }
    }

    /// <summary>Why a manifest may not be used, or null: an older sequence than the one held, or (from a server) past its expiry.</summary>
    public string? Refusal(PackageManifest manifest, bool fromServer, DateTimeOffset now)
    {
        long held = HeldSequence;
        if (manifest.Sequence < held) return $"its sequence {manifest.Sequence} is older than the accepted {held} (rollback)";
        if (!fromServer) return null;
        if (manifest.Sequence <= 0) return "it carries no sequence";
        if (manifest.ExpiresAt is not { } expiry) return "it carries no expiry time";
        if (expiry <= now) return $"it expired at {expiry.UtcDateTime:yyyy-MM-dd HH:mm:ss} UTC (a stale server answer)";
        return null;
    }

    /// <summary>Records an accepted sequence; only ever raises it, and writes nothing when it is already held.</summary>
    public void Accept(long sequence)
    {
        if (sequence <= HeldSequence) return;
        PackageCache.WriteAtomic(SequenceFile, sequence.ToString(CultureInfo.InvariantCulture));
    }
}
