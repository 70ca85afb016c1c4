/*
 * Lets callers start and kill tweens from the transform itself by forwarding to Tweens, so the
 * start value is read at the moment of the call.
 */
using System.Numerics;
using Engine;

namespace Platform.Tweening;

public static class TweenExtensions
{
    public static Tween TweenLocalMove(this Transform target, Vector3 to, float duration) => Tweens.LocalMove(target, to, duration);
    public static Tween TweenMove(this Transform target, Vector3 to, float duration) => Tweens.Move(target, to, duration);
    public static Tween TweenLocalScale(this Transform target, Vector3 to, float duration) => Tweens.LocalScale(target, to, duration);
    public static int KillTweens(this Transform target, bool complete = false) => Tweens.Kill(target, complete);
}
