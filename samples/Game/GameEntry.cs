/*
 * Starts the sample game and keeps a little state about its run. StartGame returns its handle
 * while ShowMainWindow goes on in the background, creating the global mask, then the scene camera,
 * then the main window, and completing the handle with the result. Table loading and the requested
 * demo screen follow only if the window is up.
 */
using System.Reflection;
using Engine;
using FrameWork;
using Game.Demos;
using Game.UI;

/// <summary>The game module's entry, called by the framework's boot by name.</summary>
public static class GameEntry
{
    public static bool Started { get; private set; }

    public static int Updates { get; private set; }

    /// <summary>Shows the main window; the returned handle completes once it is up (false when it could not be shown).</summary>
    public static AsyncCompleteOperation<bool> StartGame(Assembly gameAssembly)
    {
        var done = new AsyncCompleteOperation<bool>();
        Started = true;
        Log.Info("GameEntry.StartGame " + gameAssembly.GetName().Name);
        ShowMainWindow(done).Forget();
        return done;
    }

    private static async Task ShowMainWindow(AsyncCompleteOperation<bool> done)
    {
        try
        {
            await UIManager.instance.InitStatics<UIGlobalMask>();
            if (UIManager.instance.globalMask == null) Log.Error("GameEntry: the global mask could not be created");
            Game.SceneCamera.Ensure();
            var window = await UIManager.instance.Show<MainWindow>();
            if (window == null) Log.Error("GameEntry: the main window could not be shown");
            done.SetComplete(window != null);
            // Not awaited, and started after the handle completes, so slow tables hold up neither
            // the boot nor the demo screen.
            if (window != null) _ = ConfigStatusView.LoadTables(window);
            if (window != null) DemoScreens.OpenRequested().Forget();
        }
        catch (Exception)
        {
            // Completes the handle before rethrowing; otherwise a caller awaiting it would wait
            // forever.
            done.SetComplete(false);
            throw;
        }
    }

    public static void Update() => Updates++;

    public static void OnPauseStateChanged(bool paused) => Log.Info("game paused: " + paused);

    public static void Destroy() => Started = false;
}
