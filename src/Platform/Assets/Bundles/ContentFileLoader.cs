namespace Platform.Assets;

/// <summary>One content file read as it is (editor simulation), on the first update after the load starts.</summary>
internal sealed class ContentFileLoader(string assetPath, string filePath) : BundleLoader(assetPath)
{
    private byte[]? _bytes;

    protected override void OnStart() { }
    protected override void OnUpdate() => OnWait();

    protected override void OnWait()
    {
        _bytes = File.ReadAllBytes(filePath);
        Status = EOperationStatus.Succeed;
    }

    public override byte[]? ReadAsset(string path) => path == Name ? _bytes : null;

    public override void Unload() => _bytes = null;
}
