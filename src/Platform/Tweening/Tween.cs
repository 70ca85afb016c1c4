/*
 * Holds the state of one tween and turns frame time into calls of its apply delegate. Tweens
 * creates it and calls Advance on each tick; the Set methods return the same object so calls can
 * be chained. It ends by reaching its duration, by Kill or by a dead target, and nothing makes it
 * active again.
 */
using Engine;

namespace Platform.Tweening;

/// <summary>A running interpolation from a start to an end value over a duration.</summary>
public sealed class Tween
{
    private readonly Action<float> _apply;
    private readonly Func<bool> _targetAlive;
    private Action? _onComplete;
    private float _elapsed;
    private float _delay;

    internal Tween(object target, float duration, Action<float> apply, Func<bool> targetAlive)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
        _apply = apply;
        _targetAlive = targetAlive;
    }

    public object Target { get; }
    public float Duration { get; }
    public Ease Ease { get; private set; } = Tweens.DefaultEase;
    public bool IgnoreTimeScale { get; private set; }
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { _delay = Math.Max(0f, seconds); return this; }
    public Tween SetUpdate(bool ignoreTimeScale) { IgnoreTimeScale = ignoreTimeScale; return this; }
    public Tween OnComplete(Action callback) { _onComplete = callback; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to the end and calls its completion first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Finish();
        IsActive = false;
    }

    internal void Advance(float dt, float unscaledDt)
    {
        if (!IsActive) return;
        if (!_targetAlive())
        {
            IsActive = false; // safe mode: a destroyed target ends the tween silently
            return;
        }
        float step = IgnoreTimeScale ? unscaledDt : dt;
        // Time left over from the delay goes into the tween: with 0.1 s of delay left and a step
        // of 0.25 s, _delay falls to -0.15 and the tween advances by 0.15 s.
        if (_delay > 0f)
        {
            _delay -= step;
            if (_delay > 0f) return;
            step = -_delay;
            _delay = 0f;
        }
        _elapsed += step;
        // The test for zero duration also guards the division below.
        if (Duration <= 0f || _elapsed >= Duration)
        {
            Finish();
            IsActive = false;
            return;
        }
        _apply(EaseCurves.Evaluate(Ease, _elapsed / Duration));
    }

    private void Finish()
    {
        if (IsComplete) return;
        // Set before the callback runs, so a callback that calls Kill(true) on this tween does not
        // complete it twice.
        IsComplete = true;
        // Passes 1 directly instead of going through the curve, so the end value is in place
        // before the callback runs.
        _apply(1f);
        // An exception from the callback stops here, so the tweens after this one in the tick
        // still advance.
        try { _onComplete?.Invoke(); }
        catch (Exception e)
        {
            if (Tweens.Logging != TweenLogBehaviour.Silent) Log.Exception(e);
        }
    }
}
