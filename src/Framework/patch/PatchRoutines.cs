using System.Collections;
using Engine;

namespace FrameWork;

/// <summary>Runs the patch states' frame-stepped routines on the root object (or, before it exists, on a helper object).</summary>
internal static class PatchRoutines
{
    private sealed class Runner : Script { }

    private static Runner? _runner;

    public static Routine Start(IEnumerator routine)
    {
        if (SingletonBehaviour<GameManager>.HasInstance()) return SingletonBehaviour<GameManager>.instance!.StartRoutine(routine);
        if (!_runner.Alive())
        {
            var obj = new SceneObject("PatchRoutines");
            EngineObject.KeepAcrossLoads(obj);
            _runner = obj.AddComponent<Runner>();
        }
        return _runner!.StartRoutine(routine);
    }
}
