namespace Engine;

/// <summary>Turns an asset id found in a template into the asset it names.</summary>
public interface IAssetResolver
{
    /// <summary>The asset with this id that is (or derives from) <paramref name="assetType"/>, or null.</summary>
    Asset? Resolve(string assetId, Type assetType);
}

/// <summary>Resolves asset ids as names of built-in resources.</summary>
public sealed class BuiltinAssetResolver : IAssetResolver
{
    public static readonly BuiltinAssetResolver Instance = new();

    public Asset? Resolve(string assetId, Type assetType) => BuiltinResources.Load(assetId, assetType);
}

/// <summary>The resolver templates use when their reader is given none.</summary>
public static class AssetResolvers
{
    private static IAssetResolver _default = BuiltinAssetResolver.Instance;

    public static IAssetResolver Default
    {
        get => _default;
        set => _default = value ?? BuiltinAssetResolver.Instance;
    }
}
