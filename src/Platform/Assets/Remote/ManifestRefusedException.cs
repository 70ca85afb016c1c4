namespace Platform.Assets;

/// <summary>
/// A well-signed manifest that the trust rules refuse (older than the one accepted, expired, or stamped
/// beyond what the signer issues): fetching it again or repairing the cache cannot help.
/// </summary>
public sealed class ManifestRefusedException(string message) : IOException(message);
