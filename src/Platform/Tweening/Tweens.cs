/*
 * Creates tweens and drives them from a scene object that survives scene loads. A factory method
 * reads the start value, wraps the setter in a delegate and passes the Tween to Add, which makes
 * sure a runner exists and appends to Running. The runner's OnUpdate calls Tick, which advances
 * the list and then removes the tweens that have ended. Calling Init first is optional, since Add
 * calls it with the defaults.
 */
using System.Numerics;
using Engine;

namespace Platform.Tweening;

public enum TweenLogBehaviour { Silent, ErrorsOnly, Verbose }

/// <summary>The tweening library: creates tweens and advances them once per frame.</summary>
public static class Tweens
{
    private static readonly List<Tween> Running = new();
    private static SceneObject? _runner;

    public static bool Initialized { get; private set; }
    public static bool RecycleAllByDefault { get; private set; }
    public static bool SafeMode { get; private set; } = true;
    public static TweenLogBehaviour Logging { get; private set; } = TweenLogBehaviour.ErrorsOnly;
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>
    /// Ended tweens stay in Running until the next Tick removes them, so the flag is counted and
    /// not the list's length.
    /// </summary>
    public static int ActiveCount => Running.Count(t => t.IsActive);

    public static void Init(bool recycleAllByDefault = false, bool useSafeMode = true, TweenLogBehaviour logBehaviour = TweenLogBehaviour.ErrorsOnly)
    {
        RecycleAllByDefault = recycleAllByDefault;
        SafeMode = useSafeMode;
        Logging = logBehaviour;
        Initialized = true;
        EnsureRunner();
    }

    /// <summary>Moves a transform's local position to <paramref name="to"/>.</summary>
    public static Tween LocalMove(Transform target, Vector3 to, float duration)
    {
        // Captured at the call, so a move made during a later SetDelay does not change the
        // starting point.
        Vector3 from = target.LocalPosition;
        return Add(new Tween(target, duration, t => target.LocalPosition = Vector3.Lerp(from, to, t), () => target.IsAlive));
    }

    public static Tween LocalScale(Transform target, Vector3 to, float duration)
    {
        Vector3 from = target.LocalScale;
        return Add(new Tween(target, duration, t => target.LocalScale = Vector3.Lerp(from, to, t), () => target.IsAlive));
    }

    public static Tween Move(Transform target, Vector3 to, float duration)
    {
        Vector3 from = target.Position;
        return Add(new Tween(target, duration, t => target.Position = Vector3.Lerp(from, to, t), () => target.IsAlive));
    }

    /// <summary>A tween of any float value.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration, object? target = null)
    {
        float from = getter();
        // Without a target the setter delegate is the key that Kill compares by reference, and the
        // tween counts as alive throughout. Only an EngineObject target can end it by being
        // destroyed.
        return Add(new Tween(target ?? setter, duration, t => setter(from + (to - from) * t),
            target is EngineObject eo ? () => eo.IsAlive : () => true));
    }

    /// <summary>Kills every tween of <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        int n = 0;
        // Works on a copy because completing a tween runs its callback, which may add tweens to
        // Running.
        foreach (var t in Running.ToArray())
        {
            if (!ReferenceEquals(t.Target, target) || !t.IsActive) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public static void KillAll()
    {
        foreach (var t in Running.ToArray()) t.Kill();
        Running.Clear();
    }

    private static Tween Add(Tween tween)
    {
        if (!Initialized) Init();
        // Must come before the Add below: making a new runner clears Running and would drop the
        // new tween.
        EnsureRunner();
        Running.Add(tween);
        return tween;
    }

    private static void EnsureRunner()
    {
        // A runner that is destroyed or has no scene is replaced, and the tweens it was driving
        // are dropped without their completion.
        if (_runner.Alive() && _runner!.Scene != null) return;
        _runner = new SceneObject("[Tweens]");
        EngineObject.KeepAcrossLoads(_runner);
        _runner.AddComponent<TweenRunner>();
        Running.Clear();
    }

    internal static void Tick()
    {
        if (Running.Count == 0) return;
        float dt = Time.DeltaTime, udt = Time.UnscaledDeltaTime;
        // Iterates over a copy, so a tween started by a callback in this loop gets its first step
        // in the next Tick.
        foreach (var t in Running.ToArray()) t.Advance(dt, udt);
        Running.RemoveAll(static t => !t.IsActive);
    }
}

/// <summary>Advances the tweens in the update phase.</summary>
internal sealed class TweenRunner : Script
{
    protected override void OnUpdate() => Tweens.Tick();
}
