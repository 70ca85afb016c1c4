using Engine;
using FrameWork;
using Platform.Assets;

namespace EndToEnd.Tests.Support;

/// <summary>Serves the sample game's content folder (samples/Content) to the resource manager's loads.</summary>
internal static class SampleContent
{
    public static string Folder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "samples", "Content");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("samples/Content above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The resource manager's loads now come from the content folder (the package "DefaultPackage" read
    /// in the editor-simulation mode), and asset ids resolve there too; disposing restores the built-in folder.
    /// </summary>
    public static IDisposable Serve()
    {
        string? previous = EngineTestHooks.BuiltinFolder;
        EngineTestHooks.BuiltinFolder = Folder();
        var package = AssetSystem.TryGetPackage(AssetDefine.DefaultAssetPackage) ?? AssetSystem.CreatePackage(AssetDefine.DefaultAssetPackage);
        package.InitializeAsync(new EditorSimulateModeParameters { ContentRoot = Folder() }).WaitForAsyncComplete();
        var manager = SingletonBehaviour<ResourceManager>.HasInstance()
            ? SingletonBehaviour<ResourceManager>.instance!
            : new SceneObject("ResourceManager").AddComponent<ResourceManager>();
        if (!manager.Init().Result) throw new InvalidOperationException("the resource manager did not take the content package");
        return new Restore(previous);
    }

    private sealed class Restore(string? previous) : IDisposable
    {
        public void Dispose() => EngineTestHooks.BuiltinFolder = previous;
    }
}
