using Engine;
using FrameWork;
using Framework.Tests.HotUpdate;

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
        ResourceManager.standInInit = true;
        ResourceUpdate.standInState = ResourceUpdateState.NoUpdate;
        ResourceUpdate.standInNeedRestart = false;
    }

    public HotfixFiles Files { get; }
}
