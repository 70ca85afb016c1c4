/*
 * On every host start, empties the resource and animator text caches, then installs the built-in
 * asset resolver and scene source.
 */
namespace Engine;

internal static partial class BuiltInSystems
{
    static partial void RegisterTemplates()
    {
        Hosting.EngineHost.Started += _ =>
        {
            BuiltinResources.ClearCache();
            AnimatorController.ClearParsedTexts();
            AssetResolvers.Default = BuiltinAssetResolver.Instance;
            SceneManager.RegisterSource(BuiltinSceneSource.Instance);
        };
    }
}
