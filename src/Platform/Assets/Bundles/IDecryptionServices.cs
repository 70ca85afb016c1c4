namespace Platform.Assets;

/// <summary>What a bundle-loading service is told about the file it opens.</summary>
public readonly record struct DecryptFileInfo(string BundleName, string FileLoadPath, uint FileLoadCRC);

/// <summary>
/// The hook through which a package reads every bundle file (to undo how the files are stored).
/// The service opens the file, hands the stream back through <c>managedStream</c> (the package closes it
/// with the bundle) and loads the bundle from it with <see cref="AssetBundle.LoadFromStream"/>.
/// </summary>
public interface IDecryptionServices
{
    AssetBundle LoadAssetBundle(DecryptFileInfo fileInfo, out Stream managedStream);

    /// <summary>The same load off the main thread; the package polls the request each frame.</summary>
    AssetBundleCreateRequest LoadAssetBundleAsync(DecryptFileInfo fileInfo, out Stream managedStream);
}
