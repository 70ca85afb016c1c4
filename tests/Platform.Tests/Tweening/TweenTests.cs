/*
 * Runs tweens on a headless host with a fixed step of 0.1 s, so the number of steps gives the
 * elapsed time, and checks their position, completion callbacks and early ends. The last test
 * fixes the numeric values of two eases.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class TweenTests
{
    [Fact]
    public void Local_move_follows_its_ease_and_completes_once()
    {
        using var host = new HeadlessHost(frameStep: 0.1f);
        Tweens.Init(recycleAllByDefault: false, useSafeMode: true, TweenLogBehaviour.ErrorsOnly);
        var so = new SceneObject("mover");
        int done = 0;
        so.Transform.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        // Five steps are 0.5 s, half of the linear move to 10; the range around 5 leaves room for
        // rounding.
        host.Step(5);
        Assert.InRange(so.Transform.LocalPosition.X, 4.9f, 5.1f);
        // Fifteen steps in all run well past the 1 s duration, so a repeated completion would show
        // in the count.
        host.Step(10);
        Assert.Equal(10f, so.Transform.LocalPosition.X, 3);
        Assert.Equal(1, done);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_stops_a_tween_and_a_destroyed_target_ends_it_silently()
    {
        using var host = new HeadlessHost(frameStep: 0.1f);
        var a = new SceneObject("a");
        int done = 0;
        a.Transform.TweenLocalMove(new Vector3(0, 5, 0), 1f).OnComplete(() => done++);
        host.Step(2);
        // The return value is the number of tweens stopped on this transform.
        Assert.Equal(1, a.Transform.KillTweens());
        float y = a.Transform.LocalPosition.Y;
        host.Step(5);
        Assert.Equal(y, a.Transform.LocalPosition.Y);
        Assert.Equal(0, done);

        var b = new SceneObject("b");
        b.Transform.TweenLocalMove(Vector3.One, 1f).OnComplete(() => done++);
        EngineObject.Destroy(b);
        // 1.5 s outlasts the 1 s tween, so a completion callback would have run by now had the
        // destroyed target not ended it.
        host.Step(15);
        Assert.Equal(0, done);
        Assert.Equal(Ease.OutQuad, Tweens.DefaultEase);
        Assert.Equal(0.5f, EaseCurves.Evaluate(Ease.InOutQuad, 0.5f), 4);
    }

    [Fact]
    public void Saved_ease_numbers_keep_their_meaning()
    {
        // Saved data stores these eases as numbers, so reordering the enum would change its
        // meaning.
        Assert.Equal((0, 1), ((int)Ease.Unset, (int)Ease.Linear));
        Assert.Equal(0.25f, EaseCurves.Evaluate(Ease.Unset, 0.25f));
        Assert.Equal(0.25f, EaseCurves.Evaluate(Ease.Linear, 0.25f));
    }
}
