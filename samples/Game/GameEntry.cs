using System.Reflection;
using Engine;

/// <summary>The game module's entry, called by the framework's boot by name.</summary>
public static class GameEntry
{
    public static bool Started { get; private set; }

    public static AsyncCompleteOperation<bool> StartGame(Assembly gameAssembly)
    {
        var done = new AsyncCompleteOperation<bool>();
        Started = true;
        Log.Info("GameEntry.StartGame " + gameAssembly.GetName().Name);
        done.SetComplete(true);
        return done;
    }

    public static void Update() { }

    public static void OnPauseStateChanged(bool paused) => Log.Info("game paused: " + paused);

    public static void Destroy() => Started = false;
}
