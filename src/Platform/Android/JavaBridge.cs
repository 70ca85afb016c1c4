using Engine.Hosting;

namespace Platform.Android;

/// <summary>
/// The engine's bridge to the Java side: classes by full name, the current activity, and the count of
/// live Java references. On the desktop the Java side is our own (see <see cref="DesktopAndroid"/>),
/// set up afresh for every engine run.
/// </summary>
public static class JavaBridge
{
    private static readonly Dictionary<string, Type> Classes = new(StringComparer.Ordinal);
    private static readonly object Gate = new();
    private static EngineHost? _stateHost;
    private static bool _stateMade;
    private static object? _activity;
    private static int _liveReferences;
    private static int _generation;

    /// <summary>Makes a Java class reachable by its full name; its static and instance methods carry <see cref="JavaMethodAttribute"/>.</summary>
    public static void RegisterClass(string className, Type implementation)
    {
        ArgumentNullException.ThrowIfNull(className);
        ArgumentNullException.ThrowIfNull(implementation);
        lock (Gate) Classes[className] = implementation;
    }

    /// <summary>A new reference to the current activity, or null when the app has none.</summary>
    public static JavaObject? CurrentActivity()
    {
        EnsureState();
        object? activity;
        lock (Gate) activity = _activity;
        return activity == null ? null : Reference(activity);
    }

    /// <summary>Sets (or, with null, removes) the object that stands for the app's activity.</summary>
    public static void SetCurrentActivity(object? activity)
    {
        EnsureState();
        lock (Gate) _activity = activity;
    }

    /// <summary>References handed out and not yet released in this engine run.</summary>
    public static int LiveReferenceCount
    {
        get
        {
            EnsureState();
            lock (Gate) return _liveReferences;
        }
    }

    internal static Type? FindClass(string className)
    {
        EnsureState();
        lock (Gate) return Classes.TryGetValue(className, out var t) ? t : null;
    }

    internal static JavaObject Reference(object target)
    {
        EnsureState();
        lock (Gate)
        {
            string name = Classes.FirstOrDefault(c => c.Value == target.GetType()).Key ?? target.GetType().Name;
            _liveReferences++;
            return new JavaObject(target, name, _generation);
        }
    }

    internal static void Released(JavaObject reference)
    {
        EnsureState();
        lock (Gate)
        {
            if (reference.Generation == _generation) _liveReferences--;
        }
    }

    /// <summary>Each engine run starts with no references and the desktop Java side installed anew.</summary>
    internal static void EnsureState()
    {
        EngineHost? host = EngineHost.Current;
        lock (Gate)
        {
            if (_stateMade && _stateHost == host) return;
            _stateMade = true;
            _stateHost = host;
            _activity = null;
            _liveReferences = 0;
            _generation++;
        }
        DesktopAndroid.Install();
    }
}
