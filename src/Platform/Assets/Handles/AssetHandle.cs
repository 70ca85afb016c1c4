using Engine;

namespace Platform.Assets;

/// <summary>A hold on one loaded asset.</summary>
public sealed class AssetHandle : HandleBase
{
    internal AssetHandle(AssetProvider provider) : base(provider) { }

    /// <summary>The asset once loaded; null while loading, after a failure or when invalid.</summary>
    public Asset? AssetObject => (Provider as AssetProvider)?.AssetObject;

    public T? GetAssetObject<T>() where T : Asset => AssetObject as T;
}

/// <summary>A hold on an asset file's objects of one type (the asset and its sub-assets).</summary>
public sealed class AllAssetsHandle : HandleBase
{
    internal AllAssetsHandle(AssetProvider provider) : base(provider) { }

    public IReadOnlyList<Asset> AllAssetObjects => (Provider as AssetProvider)?.AllAssetObjects ?? [];
}
