/*
 * Ends the running app in favour of a new start, and wipes the package cache for the repair in
 * OnFixAsset. Restart picks the way by platform. DeletePackages first checks that the cache root
 * is a folder it may remove whole.
 */
using Engine;
using Platform.Android;
using Platform.Assets;

namespace FrameWork;

internal sealed partial class ResourceUpdate
{
    /// <summary>Relaunches the app: through the activity on Android, by starting the executable again elsewhere.</summary>
    public static void Restart()
    {
        if (App.Platform == RuntimePlatform.Android) RestartAndroid();
        else App.Relaunch();
    }

    public static void RestartAndroid()
    {
        if (App.IsEditor) return;
        using JavaObject activity = JavaBridge.CurrentActivity() ?? throw new InvalidOperationException("no Android activity");
        using JavaObject? packageManager = activity.Call<JavaObject>("getPackageManager");
        string? packageName = activity.Call<string>("getPackageName");
        using JavaObject? intent = packageManager?.Call<JavaObject>("getLaunchIntentForPackage", packageName);
        // The Java call returns another reference to the intent, which is released at once; the
        // flags stay on the intent.
        intent?.Call<JavaObject>("setFlags", 0x10008000)?.Dispose();
        // The new start is requested before this activity and process end, since nothing after
        // killProcess can be relied on to run.
        activity.Call("startActivity", intent);
        activity.Call("finish");
        var process = new JavaClass("android.os.Process");
        int pid = process.CallStatic<int>("myPid");
        process.CallStatic("killProcess", pid);
    }

    /// <summary>Deletes the package system's local cache root with its content; never a folder that holds the persistent data.</summary>
    public static void DeletePackages()
    {
        string root = Path.GetFullPath(PackageCache.RootFolder).TrimEnd(Path.DirectorySeparatorChar);
        string data = Path.GetFullPath(App.PersistentDataPath).TrimEnd(Path.DirectorySeparatorChar);
        // With data in "/app/cache/user", the root "/app/cache" is refused, while with data in
        // "/app" it is accepted. The added separator keeps "/app/ca" from counting as a parent of
        // "/app/cache". An empty root is what trimming leaves of "/".
        bool unsafeRoot = Path.GetPathRoot(root) == root + Path.DirectorySeparatorChar || root.Length == 0
            || data.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || data == root;
        if (unsafeRoot)
        {
            Log.Error("DeletePackages refused: the cache root " + root + " is not a folder of its own");
            return;
        }
        // File errors are logged and not thrown, so the repair goes on with whatever could not be
        // deleted.
        try
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e);
        }
    }
}
