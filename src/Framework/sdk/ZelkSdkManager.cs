using FrameWork;
using Platform.Android;
using Log = Engine.Log;

namespace SDK;

/// <summary>
/// The bridge to the publisher's Android SDK and the app's activity. Calls go out over the Java bridge
/// and never wait; the Android side answers later with "name,payload" messages to the object
/// "GameManager", whose callback entry hands them to <see cref="OnCallback"/> for the handler
/// registered under the event name.
/// </summary>
public sealed partial class ZelkSdkManager : SingletonObject<ZelkSdkManager>
{
    /// <summary>The share (scheme jump) event: kept until a handler exists, replayed after entering the game.</summary>
    public const string CSchemeJumpCallback = "OnShareExtraInfoCallBack";

    /// <summary>An event handler; the payload is null when the message carries none.</summary>
    public delegate void EventCallback(JsonValue? data);

    private static readonly List<Action> onMgrInit = new();

    private readonly Dictionary<string, EventCallback> _callbacks = new(StringComparer.Ordinal);
    private JavaObject? _mainActivity;
    private string? _strInitSchemeJumpCallBack;

    public ZelkSdkManager()
    {
        _account = "";
        _token = "";
    }

    public static bool isInitMgr { get; private set; }

    /// <summary>The manager is forgotten when an engine run ends; the next run starts without listeners.</summary>
    public override void Destroy()
    {
        isInitMgr = false;
        onMgrInit.Clear();
    }

    /// <summary>Adds a listener of the end of <see cref="Initialize"/> (never twice); with
    /// <paramref name="triggerIfAlreadyInit"/> it runs at once when that has already happened.</summary>
    public static void RegisterToOnMgrInit(Action act, bool triggerIfAlreadyInit)
    {
        if (act == null) return;
        onMgrInit.Remove(act);
        onMgrInit.Add(act);
        if (isInitMgr && triggerIfAlreadyInit) act();
    }

    public static void UnRegisterToOnMgrInit(Action act)
    {
        if (act != null) onMgrInit.Remove(act);
    }

    /// <summary>Takes the activity and registers the built-in event handlers. Once per process.</summary>
    public void Initialize()
    {
        Log.Info("ZelkSdkManager Initialize");
        ResetLoginData();
        _mainActivity?.Dispose();
        _mainActivity = JavaBridge.CurrentActivity();
        if (_mainActivity == null) Log.Error("没有取到MainActivity");

        RegisterEventCallback("OnZelkLoginSuccess", OnLoginSuccessEvent);
        RegisterEventCallback("OnZelkLogout", OnLogoutEvent);
        RegisterEventCallback("OnZelkExitGameSuccess", OnExitGameSuccessEvent);
        RegisterEventCallback("OnZelkExitGameCancel", OnExitGameCancelEvent);
        RegisterEventCallback("OnZelkUserAuth", OnUserAuthEvent);
        RegisterEventCallback("OnZelkPaySuccess", OnZelkPaySuccess);
        RegisterEventCallback("OnZelkPayFail", OnZelkPayFail);
        RegisterEventCallback("OnZelkPayCancel", OnZelkPayCancel);
        RegisterEventCallback("OnZelkExchangeGamePropSuccess", OnExchangeGamePropEvent);

        isInitMgr = true;
        foreach (Action listener in onMgrInit.ToArray()) listener();
    }

    /// <summary>Whether the SDK is ready: the activity's answer, or true when there is no activity.</summary>
    public bool IsSdkInitialized() => _mainActivity == null || _mainActivity.Call<bool>("IsSdkInitialized");

    /// <summary>Sets the handler of an event name, replacing any earlier one.</summary>
    public void RegisterEventCallback(string name, EventCallback callback)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(callback);
        _callbacks[name] = callback;
    }

    public string? GetChannelId() => ZelkSdkJava.CallSdk<string>("getChannelId");

    public string? GetRealChannelId() => ZelkSdkJava.CallSdk<string>("getRealChannelId");

    /// <summary>Dispatches one message "name,payload" (split at the first comma; an empty payload is none).
    /// A handler's failure passes to the caller.</summary>
    public void OnCallback(string param)
    {
        param ??= "";
        Log.Info("ZelkSdkManager OnCallback param:" + SdkLogRedaction.RedactMessage(param));
        int comma = param.IndexOf(',');
        if (comma < 0)
        {
            Log.Error("ZelkSdkManager OnCallback param:" + SdkLogRedaction.RedactMessage(param) + " 格式错误");
            return;
        }
        string eventName = param.Substring(0, comma);
        if (_callbacks.TryGetValue(eventName, out EventCallback? handler))
        {
            if (comma == param.Length - 1)
            {
                handler(null);
                return;
            }
            string payload = param.Substring(comma + 1);
            Log.Info("需要解析的json字符串 " + SdkLogRedaction.RedactPayload(payload, eventName));
            if (!JsonValue.TryParse(payload, out JsonValue? data, out string? error))
            {
                Log.Error(string.Format("ZelkSdkManager OnCallback parse json faild! Exception:{0} param:{1}", error, SdkLogRedaction.RedactMessage(param)));
                return;
            }
            handler(data);
            return;
        }
        if (eventName == CSchemeJumpCallback)
        {
            _strInitSchemeJumpCallBack = param;
            Log.Info("ZelkSdkManager OnCallback 缓存处理 eventName:" + eventName + " param:" + SdkLogRedaction.RedactMessage(param));
            return;
        }
        Log.Error("ZelkSdkManager OnCallback 未注册处理 eventName:" + eventName + " param:" + SdkLogRedaction.RedactMessage(param));
    }

    /// <summary>After entering the game: dispatches the kept share message once, then forgets it.</summary>
    private void ReplayKeptShareMessage()
    {
        Log.Info("ZelkSdkManager OnEnterGame");
        string? kept = _strInitSchemeJumpCallBack;
        if (kept == null) return;
        try
        {
            OnCallback(kept);
        }
        finally
        {
            _strInitSchemeJumpCallBack = null;
        }
    }
}
