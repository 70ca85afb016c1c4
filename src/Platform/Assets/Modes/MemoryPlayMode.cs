using Engine;

namespace Platform.Assets;

/// <summary>
/// Test-only parameters: assets made in code, found by a lookup (asset path, type) and handed out one
/// frame after the load starts. The package never destroys them.
/// </summary>
internal sealed class MemoryModeParameters : InitializeParameters
{
    internal override AssetPlayMode Mode => AssetPlayMode.EditorSimulateMode;

    public required Func<string, Type, Asset?> Lookup { get; init; }
}

internal sealed class MemoryPlayMode(string packageName, MemoryModeParameters parameters) : IPlayMode
{
    public string PackageVersion => "Memory";

    public void Initialize() { }

    public AssetInfo? Resolve(string location, out string error)
    {
        error = string.Empty;
        return new AssetInfo(location, packageName);
    }

    public string LoaderKeyOf(AssetInfo asset) => "memory:" + asset.AssetPath;

    public BundleLoader CreateLoader(AssetInfo asset) => new MemoryLoader(asset.AssetPath, parameters.Lookup);

    private sealed class MemoryLoader(string path, Func<string, Type, Asset?> lookup) : BundleLoader(path)
    {
        protected override void OnStart() { }
        protected override void OnUpdate() => Status = EOperationStatus.Succeed;
        protected override void OnWait() => Status = EOperationStatus.Succeed;
        public override byte[]? ReadAsset(string assetPath) => null;
        public override Asset[]? ReadObjects(string assetPath, Type type) => lookup(assetPath, type) is { } a ? [a] : [];
        public override bool OwnsObjects => false;
        public override void Unload() { }
    }
}
