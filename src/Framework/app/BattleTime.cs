/*
 * Keeps two independent static scales that share one write path. Write checks the range, compares
 * with the stored value and tells that scale's listener only about an accepted change. Reset is
 * called when an engine run starts.
 */
using Engine;

namespace FrameWork;

/// <summary>The battle clock scale and the global scale (each 0.2..10, default 1) with one change listener each.</summary>
public static class BattleTime
{
    private const float Min = 0.2f;
    private const float Max = 10f;
    private const float Threshold = 0.01f;
    private const string RangeError = "BattleTime.timeScale 所设置的值应该在0.2-10之间";

    private static float _timeScale = 1f;
    private static float _globalTimeScale = 1f;

    public static Action<float>? onTimeScaleChanged { get; set; }

    public static Action<float>? onGlobalTimeScaleChanged { get; set; }

    public static float timeScale
    {
        get => _timeScale;
        set => Write(ref _timeScale, value, onTimeScaleChanged);
    }

    public static float globalTimeScale
    {
        get => _globalTimeScale;
        set => Write(ref _globalTimeScale, value, onGlobalTimeScaleChanged);
    }

    private static void Write(ref float stored, float value, Action<float>? listener)
    {
        if (value < Min || value > Max)
        {
            Log.Error(RangeError);
            return;
        }
        // Steps of 0.01 or less are dropped: 1 to 1.005 is neither stored nor reported. The
        // negated test also stops NaN, which gets through the range check.
        if (!(MathF.Abs(stored - value) > Threshold)) return;
        // Stored before the call so the listener already reads the new value.
        stored = value;
        listener?.Invoke(value);
    }

    internal static void Reset()
    {
        // Writes the fields directly, so no listener is called.
        _timeScale = 1f;
        _globalTimeScale = 1f;
        onTimeScaleChanged = null;
        onGlobalTimeScaleChanged = null;
    }
}
