/*
 * Covers the life cycle of two singleton bases, one for scene components and one for plain
 * objects. The component kind is created on first access, but only after GameManager.StartUp and
 * on the main thread; the plain kind needs no engine run. The instances are static, so they can
 * outlive a test, and the probes count their callbacks to show how often each one ran.
 */
using Engine;
using FrameWork;

namespace Framework.Tests.Foundation;

public class SingletonTests
{
    public sealed class Probe : SingletonBehaviour<Probe>
    {
        public int Awakened;
        public int Destroyed;
        protected override void OnAwake() => Awakened++;
        public override void Destroy()
        {
            Destroyed++;
            base.Destroy();
        }
    }

    public sealed class PlainProbe : SingletonObject<PlainProbe>
    {
        public bool Initialised;
        public int Destroyed;
        public override Task<bool> Init()
        {
            Initialised = true;
            return base.Init();
        }
        /// <summary>
        /// The base method is not called, so in the test below it is Dispose itself that clears the
        /// stored instance.
        /// </summary>
        public override void Destroy() => Destroyed++;
    }

    [Fact]
    public void Component_instance_is_null_before_any_root_and_created_after()
    {
        using var run = new EngineRun();
        Assert.False(Probe.instance.Alive());
        // Reading the instance too early must also leave no scene object behind as a side effect.
        Assert.Null(SceneObject.Find(nameof(Probe)));

        GameManager.StartUp();
        var probe = Probe.instance;
        Assert.NotNull(probe);
        Assert.Equal(1, probe!.Awakened);
        Assert.Equal(nameof(Probe), probe.SceneObject.Name);
        Assert.Same(probe, Probe.instance);
    }

    [Fact]
    public void Component_instance_is_not_created_off_the_main_thread()
    {
        using var run = new EngineRun();
        GameManager.StartUp();
        Probe? seen = null;
        var t = new Thread(() => seen = Probe.instance);
        t.Start();
        // Joining first makes sure the other thread has written its result before it is read here.
        t.Join();
        Assert.False(seen.Alive()); // the stored value: null or a dead component of an earlier run
        // The read on the other thread must not have created an instance that the main thread
        // would now find.
        Assert.False(Probe.HasInstance());
    }

    [Fact]
    public void Newest_component_wins_and_dispose_runs_destroy_once()
    {
        using var run = new EngineRun();
        // Both components exist before StartUp. The second replaces the first as the instance, yet
        // the first is not destroyed, as its count of 0 shows below.
        var first = new SceneObject("a").AddComponent<Probe>();
        var second = new SceneObject("b").AddComponent<Probe>();
        GameManager.StartUp();
        Assert.Same(second, Probe.instance);

        Probe.Dispose();
        // The second call finds no instance and does nothing, so the count stays at 1.
        Probe.Dispose();
        Assert.Equal(1, second.Destroyed);
        Assert.Equal(0, first.Destroyed);
        Assert.False(second.IsAlive);
        Assert.True(second.SceneObject.IsAlive); // only the component goes
    }

    [Fact]
    public void Destroyed_object_makes_a_fresh_instance()
    {
        using var run = new EngineRun();
        GameManager.StartUp();
        var probe = Probe.instance!;
        // Destroying the scene object takes its component along, so the stored reference is now
        // dead and must count as no instance.
        EngineObject.Destroy(probe.SceneObject);
        Assert.False(Probe.HasInstance());
        var again = Probe.instance;
        Assert.NotNull(again);
        Assert.NotSame(probe, again);
        Assert.Equal(nameof(Probe), again!.SceneObject.Name);
    }

    [Fact]
    public void Plain_singleton_dispose_then_instance_is_a_new_uninitialised_object()
    {
        var first = PlainProbe.instance;
        first.Init();
        Assert.True(first.Initialised);
        Assert.True(PlainProbe.HasInstance());
        PlainProbe.Dispose();
        // Repeating Dispose must neither call Destroy again nor create an object just to destroy
        // it.
        PlainProbe.Dispose();
        Assert.Equal(1, first.Destroyed);
        Assert.False(PlainProbe.HasInstance());
        var second = PlainProbe.instance;
        Assert.NotSame(first, second);
        Assert.False(second.Initialised);
        Assert.True(second.Init().Result);
        // Drops the static instance so that it does not leak into a later test.
        PlainProbe.Dispose();
    }
}
