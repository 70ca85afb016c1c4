using Engine;
using Platform.Android;

namespace FrameWork;

public static partial class Utils
{
    /// <summary>The Android package name of the running app; empty when it cannot be read (logged).</summary>
    public static string GetPackageName()
    {
        try
        {
            using JavaObject activity = JavaBridge.CurrentActivity() ?? throw new InvalidOperationException("no Android activity");
            using JavaObject? context = activity.Call<JavaObject>("getApplicationContext");
            return context?.Call<string>("getPackageName") ?? string.Empty;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return string.Empty;
        }
    }
}
