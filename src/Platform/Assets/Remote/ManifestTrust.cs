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

    /// <summary>
    /// The largest safe integer of JSON readers (2^53 - 1): a sequence at or above it is refused by the
    /// signer and by the client, so counting on never wraps and never ends at a value no later one can beat.
    /// </summary>
    public const long SequenceLimit = (1L << 53) - 1;

    /// <summary>The longest time ahead the signer stamps as a manifest's expiry.</summary>
    public const int MaxLifetimeDays = 3650;

    /// <summary>How far the client's clock may lag the signer's before a far expiry is refused.</summary>
    public static readonly TimeSpan ClockAllowance = TimeSpan.FromDays(1);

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

    /// <summary>
    /// Why a manifest may not be used, or null: a sequence at or above <see cref="SequenceLimit"/> or older than
    /// the one held, or (from a server) past its expiry or with an expiry further ahead than the signer stamps.
    /// </summary>
    public string? Refusal(PackageManifest manifest, bool fromServer, DateTimeOffset now)
    {
        if (manifest.Sequence >= SequenceLimit) return $"its sequence {manifest.Sequence} is at or above the limit {SequenceLimit}";
        long held = HeldSequence;
        if (manifest.Sequence < held) return $"its sequence {manifest.Sequence} is older than the accepted {held} (rollback)";
        if (!fromServer) return null;
        if (manifest.Sequence <= 0) return "it carries no sequence";
        if (manifest.ExpiresAt is not { } expiry) return "it carries no expiry time";
        if (expiry <= now) return $"it expired at {expiry.UtcDateTime:yyyy-MM-dd HH:mm:ss} UTC (a stale server answer)";
        if (expiry > now + TimeSpan.FromDays(MaxLifetimeDays) + ClockAllowance)
            return $"its expiry {expiry.UtcDateTime:yyyy-MM-dd HH:mm:ss} UTC lies more than {MaxLifetimeDays} days ahead";
        return null;
    }

    /// <summary>Records an accepted sequence; only ever raises it, and writes nothing when it is already held.</summary>
    public void Accept(long sequence)
    {
        if (sequence <= HeldSequence) return;
        PackageCache.WriteAtomic(SequenceFile, sequence.ToString(CultureInfo.InvariantCulture));
    }
}
