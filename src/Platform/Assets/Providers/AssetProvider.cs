/*
 * Decodes an asset's bytes into engine objects of the requested type, or takes ready-made ones
 * through TakeObjects, and holds them until OnDestroy.
 */
using Engine;

namespace Platform.Assets;

/// <summary>One asset of one type; the decoder's first object is the asset, the rest its sub-assets.</summary>
internal sealed class AssetProvider(ResourcePackage package, string key, AssetInfo? info, string location, string? error, Type type, bool allAssets)
    : ProviderBase(package, key, info, location, error)
{
    public Type AssetType { get; } = type;
    public bool AllAssets { get; } = allAssets;
    public Asset? AssetObject { get; private set; }
    public Asset[] AllAssetObjects { get; private set; } = [];

    protected override void OnBytesLoaded(AssetData data)
    {
        var decoded = AssetDecoders.Decode(data, AssetType);
        // TakeObjects reads the first element, so an empty result must stop here.
        if (decoded.Length == 0) throw new InvalidDataException($"{data.AssetPath} holds no {AssetType.Name}");
        TakeObjects(decoded);
    }

    internal void TakeObjects(Asset[] objects)
    {
        AssetObject = objects[0];
        AllAssetObjects = objects.Where(a => AssetType.IsInstanceOfType(a)).ToArray();
        Done();
    }

    protected override void OnDestroy()
    {
        // The main object is appended because the type filter may have left it out of the list;
        // Distinct prevents destroying it twice, and OfType drops the null left when nothing
        // loaded.
        DestroyAssets(AllAssetObjects.Append(AssetObject).OfType<Asset>().Distinct());
        AssetObject = null;
        AllAssetObjects = [];
    }
}
