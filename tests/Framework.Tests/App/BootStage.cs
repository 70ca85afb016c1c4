using Engine;
using FrameWork;
using Framework.Tests.HotUpdate;
using Framework.Tests.Resources;

namespace Framework.Tests.AppCore;

/// <summary>
/// What a boot needs around it in a test run: the client's built-in "UIRoot" (with "Root"), whose
/// built-in "PatchWindow" and "UIEdge" the boot places, and the game-code files. Create it after the run's host.
/// </summary>
public sealed class BootStage
{
    public BootStage(HotfixFiles? files = null)
    {
        var ui = BuiltinResources.Load<ObjectTemplate>("UIRoot")!.Instantiate();
        ui.Name = "UIRoot";
        Files = files ?? HotfixFiles.Samples(imageCount: 0);
        Files.Install();
        ServeSampleWindows();
        TestAssets.Install();
        FrameworkTestHooks.UpdateOutcome = ResourceUpdateState.NoUpdate;
        FrameworkTestHooks.UpdateNeedsRestart = false;
    }

    public HotfixFiles Files { get; }

    /// <summary>
    /// The sample game loads its tables once it entered; a test stage serves none, so these lines of the game's
    /// table load are expected and not the boot's own.
    /// </summary>
    public static bool IsSampleTableLine(string line) =>
        line is "Common配置加载失败" or "从本地文件中读取配置失败！" or "GameEntry: the game tables could not be loaded"
        || line.StartsWith("加载配置[", StringComparison.Ordinal);

    /// <summary>Error lines other than the sample game's table load.</summary>
    public static IEnumerable<string> BootErrors(IEnumerable<string> errors) => errors.Where(e => !IsSampleTableLine(e));

    /// <summary>Serves the sample game's window templates ("Prefabs/...") as the package would.</summary>
    private static void ServeSampleWindows()
    {
        string content = Path.Combine(Path.GetDirectoryName(HotfixFiles.SampleModulePath("Game"))!, "..", "..", "..", "..", "Content");
        string prefabs = Path.GetFullPath(Path.Combine(content, "Prefabs"));
        foreach (var file in Directory.GetFiles(prefabs, "*.json", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(prefabs, file).Replace('\\', '/');
            string name = relative[..^".json".Length];
            string folder = "Prefabs" + (name.Contains('/') ? "/" + name[..name.LastIndexOf('/')] : string.Empty);
            string assetName = name[(name.LastIndexOf('/') + 1)..];
            TestAssets.ByPath[ResourceManager.GetAssetPath(folder, assetName)] = ObjectTemplate.Parse(File.ReadAllText(file), assetName);
        }
    }
}
