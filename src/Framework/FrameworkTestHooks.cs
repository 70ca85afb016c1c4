using System.Security.Cryptography.X509Certificates;

namespace FrameWork;

/// <summary>
/// The framework's test seams, in one place: production code reads them, only tests set them, and
/// every engine run clears them. Null (or unset) means the real behaviour.
/// </summary>
internal static class FrameworkTestHooks
{
    /// <summary>Replaces the whole resource update by this outcome: no version check, no download.</summary>
    internal static ResourceUpdateState? UpdateOutcome;

    /// <summary>With <see cref="UpdateOutcome"/>: whether the update reports downloaded code files.</summary>
    internal static bool UpdateNeedsRestart;

    /// <summary>With <see cref="UpdateOutcome"/>: makes the default package instead of the shipped bundles.</summary>
    internal static Action? CreatePackage;

    /// <summary>The device benchmark's time limit per round in milliseconds, instead of its own.</summary>
    internal static long? ProfilerRoundLimitMs;

    /// <summary>The processor count the game-module loader sizes its worker pool by.</summary>
    internal static int? ProcessorCount;

    /// <summary>The trusted SHA-256 of a code file of "HotFix" (e.g. "Game.dll.bytes"), lower-case hex or null when unlisted, instead of the package manifest's.</summary>
    internal static Func<string, string?>? TrustedCodeHashes;

    /// <summary>The network state the patch flow sees, instead of the machine's.</summary>
    internal static Func<NetworkReachability>? NetworkProbe;

    /// <summary>The chain policy for server certificates (a test's own root) instead of the system's trust store.</summary>
    internal static X509ChainPolicy? CertificateChainPolicy;

    /// <summary>The most bytes the code metadata blob may unpack to, instead of the loader's own cap.</summary>
    internal static int? AotBlobMaxBytes;

    internal static void Reset()
    {
        UpdateOutcome = null;
        UpdateNeedsRestart = false;
        CreatePackage = null;
        ProfilerRoundLimitMs = null;
        ProcessorCount = null;
        TrustedCodeHashes = null;
        NetworkProbe = null;
        CertificateChainPolicy = null;
        AotBlobMaxBytes = null;
    }
}
