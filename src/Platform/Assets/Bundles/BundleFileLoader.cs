/*
 * Reads one bundle file on a worker thread while the main thread polls. OnStart opens a request,
 * through the decryption service if there is one, and OnUpdate or OnWait passes the finished
 * result to Take. Exceptions thrown in these steps reach the base class, which marks the load
 * failed.
 */
namespace Platform.Assets;

/// <summary>A bundle file read off the main thread through the package's decryption service.</summary>
internal sealed class BundleFileLoader(DecryptFileInfo info, IDecryptionServices? services) : BundleLoader(info.BundleName)
{
    public const int ReadBufferSize = 1024;

    private AssetBundleCreateRequest? _request;
    private AssetBundle? _bundle;

    protected override void OnStart()
    {
        // FileNotFoundException is an IOException, so Fail reports this message without a type
        // name in front.
        if (!File.Exists(info.FileLoadPath)) throw new FileNotFoundException($"bundle file {info.FileLoadPath} not found");
        if (services != null)
        {
            _request = services.LoadAssetBundleAsync(info, out _);
        }
        else
        {
            var fs = new FileStream(info.FileLoadPath, FileMode.Open, FileAccess.Read, FileShare.Read);
            _request = AssetBundleCreateRequest.FromStream(info.BundleName, fs, info.FileLoadCRC, ReadBufferSize);
        }
    }

    protected override void OnUpdate()
    {
        if (_request is { IsDone: true }) Take();
    }

    protected override void OnWait()
    {
        _request?.Wait();
        Take();
    }

    private void Take()
    {
        if (_request == null) return;
        var request = _request;
        // Cleared before Bundle is read, because that getter rethrows a failed load and the
        // request must not be taken twice.
        _request = null;
        _bundle = request.Bundle;
        Status = EOperationStatus.Succeed;
    }

    public override byte[]? ReadAsset(string assetPath) => _bundle?.LoadBytes(assetPath);

    public override void Unload()
    {
        if (_request != null)
        {
            // Still reading: close the bundle once the read ends.
            var pending = _request;
            _request = null;
            Task.Run(() =>
            {
                pending.Wait();
                // A failed read has no bundle to close, so its exception is dropped here.
                try { pending.Bundle.Unload(); } catch (Exception) { }
            });
        }
        _bundle?.Unload();
        _bundle = null;
    }
}
