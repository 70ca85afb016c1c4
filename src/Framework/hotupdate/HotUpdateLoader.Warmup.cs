using System.Reflection;
using Engine;

namespace FrameWork;

internal sealed partial class HotUpdateLoader
{
    private enum WarmupKind { None }

    /// <summary>The shape the game's "StartGame" has: takes the game assembly, returns the handle the boot waits on.</summary>
    public static AsyncCompleteOperation<bool>? __StartGame(Assembly gameAssembly) => null;

    public static async Task __StartGameInner(Assembly? gameAssembly, AsyncCompleteOperation<bool> operation) =>
        await EngineAsync.NextFrame();

    /// <summary>
    /// Touches the framework generics the game modules use, so that their instantiations exist before the
    /// modules load. The runtime here needs none of it; nothing depends on what it does. The handles get no
    /// waits: here a wait is a poll at every frame, and on handles that never complete it would run for good.
    /// </summary>
    private static void InitAotTypes()
    {
        UIEventListener? listener = UIEventListener.GetListener(null);
        Action warm = () =>
        {
            EngineObject.Destroy(listener);
            var temp = new System.Numerics.Vector3[1];
            temp[0] = default;
        };
        warm();
        _ = new AsyncCompleteOperation<bool>();
        _ = new AsyncCompleteOperation<uint>();
        _ = new AsyncCompleteOperation<int>();
        _ = new AsyncCompleteOperation<WarmupKind>();
        _ = new AsyncCompleteOperation<object>();
        __StartGameInner(null, new AsyncCompleteOperation<bool>()).Forget();
        _ = new AotMetaElement();
        _ = new AotDllInfo();
    }
}
