using Engine;
using FrameWork;
using Platform.Assets;

namespace Framework.Tests.UI;

/// <summary>Serves the fixture's window templates to the resource manager through a package of code-made assets.</summary>
internal static class TemplateSource
{
    private const string Root = "Assets/RawResources/";

    public static void Serve(UiFixture fixture)
    {
        var package = AssetSystem.CreatePackage(AssetDefine.DefaultAssetPackage);
        package.InitializeAsync(new MemoryModeParameters
        {
            Lookup = (path, type) =>
            {
                // The folder is the path's first part unless a longer one leaves a known template name.
                string rel = path.StartsWith(Root, StringComparison.Ordinal) ? path[Root.Length..] : path;
                int slash = rel.IndexOf('/');
                for (int i = slash; i >= 0; i = rel.IndexOf('/', i + 1))
                {
                    if (fixture.Templates.ContainsKey(rel[(i + 1)..])) { slash = i; break; }
                }
                string folder = slash < 0 ? string.Empty : rel[..slash];
                string name = rel[(slash + 1)..];
                fixture.Requests.Add((folder, name));
                return fixture.Templates.TryGetValue(name, out var t) && type.IsInstanceOfType(t) ? t : null;
            },
        }).WaitForAsyncComplete();
        var manager = new SceneObject("ResourceManager").AddComponent<ResourceManager>();
        Assert.True(manager.Init().Result);
    }

    /// <summary>How many users hold the asset at folder/name.</summary>
    public static int References(string folder, string name) =>
        SingletonBehaviour<ResourceManager>.instance!.LoadedAssets.TryGetValue(ResourceManager.GetAssetPath(folder, name), out var e) ? e.refCount : 0;
}
