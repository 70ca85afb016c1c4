using Engine;
using Engine.Hosting;

namespace Platform.Android;

/// <summary>
/// The desktop's own Java side: the publisher SDK class "com.qorvel.sdk.ZelkSDK" and an app activity.
/// They answer as the Android side does, with "name,payload" messages sent to the scene object
/// "GameManager" through its method "OnZelkSDKCallback", on a later frame and never inside a call.
/// Installed with default settings at the start of every engine run; tests reconfigure it, script any
/// answer and inject any message.
/// </summary>
public static class DesktopAndroid
{
    public const string SdkClassName = "com.qorvel.sdk.ZelkSDK";
    public const string ActivityClassName = "DesktopActivity";
    public const string ReceiverObject = "GameManager";
    public const string ReceiverMethod = "OnZelkSDKCallback";
    private const string PumpObjectName = "DesktopAndroid";

    private sealed record Pending(int Due, string Message);

    private static readonly List<Pending> Queue = new();
    private static readonly List<JavaCall> CallLog = new();
    private static readonly List<string> DeliveredLog = new();
    private static readonly Dictionary<string, Func<JavaCall, object?>> Scripts = new(StringComparer.Ordinal);
    private static DesktopSdkSettings _settings = new();
    private static DesktopZelkSdk _sdk = new();
    private static int _configuredFrame;
    private static SceneObject? _pump;

    /// <summary>The settings in force (changes apply to the next call).</summary>
    public static DesktopSdkSettings Settings
    {
        get
        {
            JavaBridge.EnsureState();
            return _settings;
        }
    }

    /// <summary>Every call that reached the SDK or the activity in this engine run, in order.</summary>
    public static IReadOnlyList<JavaCall> Calls
    {
        get
        {
            JavaBridge.EnsureState();
            return CallLog.ToArray();
        }
    }

    /// <summary>Messages handed to the receiver so far, in order.</summary>
    public static IReadOnlyList<string> Delivered
    {
        get
        {
            JavaBridge.EnsureState();
            return DeliveredLog.ToArray();
        }
    }

    public static int PendingMessages
    {
        get
        {
            JavaBridge.EnsureState();
            return Queue.Count;
        }
    }

    /// <summary>Restarts the desktop side with these settings: the activity per <see cref="DesktopSdkSettings.HasActivity"/>,
    /// the readiness count from this frame, and no queued messages, scripts or recorded calls.</summary>
    public static void Configure(DesktopSdkSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        JavaBridge.EnsureState();
        Apply(settings);
    }

    /// <summary>Replaces the standard answer of a Java method (of the SDK or the activity) by the given one;
    /// it returns the Java result (ignored for void methods) and may throw a <see cref="JavaException"/>.</summary>
    public static void Script(string javaMethod, Func<JavaCall, object?> answer)
    {
        ArgumentNullException.ThrowIfNull(javaMethod);
        ArgumentNullException.ThrowIfNull(answer);
        JavaBridge.EnsureState();
        Scripts[javaMethod] = answer;
    }

    public static void Unscript(string javaMethod)
    {
        JavaBridge.EnsureState();
        Scripts.Remove(javaMethod);
    }

    /// <summary>Queues a message for the receiver, delivered at the update of a frame at least one frame later.</summary>
    public static void Send(string message, int afterFrames = 1)
    {
        ArgumentNullException.ThrowIfNull(message);
        JavaBridge.EnsureState();
        var pending = new Pending(Time.FrameCount + Math.Max(1, afterFrames), message);
        int at = Queue.FindIndex(p => p.Due > pending.Due);
        if (at < 0) Queue.Add(pending);
        else Queue.Insert(at, pending);
        EnsurePump();
    }

    /// <summary>Queues the answer to a call after the configured delay.</summary>
    internal static void Answer(string eventName, string payload) => Send(eventName + "," + payload, _settings.AnswerDelayFrames);

    internal static bool SdkReady => Time.FrameCount - _configuredFrame >= _settings.ReadyAfterFrames;

    internal static DesktopZelkSdk SdkInstance => _sdk;

    /// <summary>Records a call and runs its scripted answer, or else the standard one.</summary>
    internal static object? Handle(DesktopTarget target, string method, object?[] args, Func<object?> standard)
    {
        var call = new JavaCall(target, method, args);
        CallLog.Add(call);
        return Scripts.TryGetValue(method, out var scripted) ? scripted(call) : standard();
    }

    /// <summary>Called by the bridge when an engine run starts.</summary>
    internal static void Install()
    {
        JavaBridge.RegisterClass(SdkClassName, typeof(DesktopZelkSdk));
        JavaBridge.RegisterClass(ActivityClassName, typeof(DesktopActivity));
        _pump = null;
        Apply(new DesktopSdkSettings());
    }

    internal static void DeliverDue()
    {
        int now = Time.FrameCount;
        while (Queue.Count > 0 && Queue[0].Due <= now)
        {
            string message = Queue[0].Message;
            Queue.RemoveAt(0);
            DeliveredLog.Add(message);
            SceneObject.SendMessageTo(ReceiverObject, ReceiverMethod, message);
        }
    }

    private static void Apply(DesktopSdkSettings settings)
    {
        _settings = settings;
        _sdk = new DesktopZelkSdk();
        _configuredFrame = Time.FrameCount;
        Queue.Clear();
        CallLog.Clear();
        DeliveredLog.Clear();
        Scripts.Clear();
        JavaBridge.SetCurrentActivity(settings.HasActivity ? new DesktopActivity() : null);
    }

    private static void EnsurePump()
    {
        if (EngineHost.Current == null || _pump.Alive()) return;
        _pump = new SceneObject(PumpObjectName);
        _pump.AddComponent<DesktopMessagePump>();
        EngineObject.KeepAcrossLoads(_pump);
    }
}
