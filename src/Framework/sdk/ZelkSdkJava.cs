using Platform.Android;

namespace SDK;

/// <summary>
/// The Java calls of the bridge. The SDK object comes from "getInstance" of its class for every call;
/// the activity is taken anew for every call. Both references are released after the call. Bridge
/// failures pass to the caller.
/// </summary>
internal static class ZelkSdkJava
{
    public const string SdkClassName = "com.qorvel.sdk.ZelkSDK";

    public static void CallSdk(string method, params object?[] args)
    {
        using JavaObject sdk = GetSdk();
        sdk.Call(method, args);
    }

    public static T? CallSdk<T>(string method, params object?[] args)
    {
        using JavaObject sdk = GetSdk();
        return sdk.Call<T>(method, args);
    }

    public static void CallActivity(string method, params object?[] args)
    {
        using JavaObject activity = GetActivity();
        activity.Call(method, args);
    }

    public static T? CallActivity<T>(string method, params object?[] args)
    {
        using JavaObject activity = GetActivity();
        return activity.Call<T>(method, args);
    }

    private static JavaObject GetSdk() =>
        new JavaClass(SdkClassName).CallStatic<JavaObject>("getInstance")
        ?? throw new JavaException("java.lang.NullPointerException", SdkClassName + ".getInstance returned null");

    private static JavaObject GetActivity() =>
        JavaBridge.CurrentActivity() ?? throw new InvalidOperationException("no current Android activity");
}
