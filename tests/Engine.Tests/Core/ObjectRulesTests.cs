/*
 * Pins down the rules scene objects live by: destruction, scene loads, messages, lookups,
 * transforms and copying. Tests that need a scene open a HeadlessHost first and let `using` close
 * it; time and end-of-frame work advance only when they call Step. The small Script classes nested
 * here act as probes, counting or storing what the engine does to them so that the assertions can
 * read it afterwards.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class ObjectRulesTests
{
    /// <summary>
    /// OnMessage is private and is reached by its name alone, so renaming it breaks the SendMessage
    /// test. The fields stay readable after the component is destroyed, which the destroy tests
    /// depend on.
    /// </summary>
    internal sealed class Receiver : Script
    {
        public string? Got;
        public int Destroyed;
        private void OnMessage(string arg) => Got = arg;
        protected override void OnDestroy() => Destroyed++;
    }

    internal sealed class Marker : Script { }

    /// <summary>
    /// Destroy works in two stages: liveness and lookups change during the call, for children and
    /// their components too, while OnDestroy waits for the end of the frame. Hence the count is 0
    /// before Step and 1 after it.
    /// </summary>
    [Fact]
    public void Destroying_a_parent_marks_the_subtree_dead_at_once_and_runs_hooks_at_end_of_frame()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Receiver>();
        EngineObject.Destroy(parent);
        Assert.False(child.IsAlive);
        Assert.False(r.IsAlive);
        Assert.Null(SceneObject.FindFirstOfType<Receiver>());
        Assert.Equal(0, r.Destroyed);
        host.Step();
        Assert.Equal(1, r.Destroyed);
        Assert.Empty(SceneManager.ActiveScene.GetRootObjects());
    }

    [Fact]
    public void Immediate_destroy_runs_hooks_inside_the_call_and_timed_destroy_waits()
    {
        using var host = new HeadlessHost(frameStep: 0.1f);
        var a = new SceneObject("a").AddComponent<Receiver>();
        EngineObject.DestroyImmediate(a.SceneObject);
        Assert.Equal(1, a.Destroyed);
        var b = new SceneObject("b").AddComponent<Receiver>();
        // With frames of 0.1 s, two steps reach 0.2 s, short of the 0.25 s delay, and four reach
        // 0.4 s. The delay falls between frame times, so float rounding cannot tip the result.
        EngineObject.Destroy(b.SceneObject, 0.25f);
        host.Step(2);
        Assert.True(b.IsAlive);
        host.Step(2);
        Assert.False(b.IsAlive);
        Assert.Equal(1, b.Destroyed);
    }

    /// <summary>
    /// LoadScene does its work inside the call: with no Step, the old object's OnDestroy has run,
    /// the new scene is active and populated, and SceneLoaded has been raised. A name that the
    /// source does not contain gives null instead of an exception.
    /// </summary>
    [Fact]
    public void Kept_objects_survive_a_single_scene_load_and_others_are_destroyed()
    {
        using var host = new HeadlessHost();
        SceneManager.RegisterSource(new CodeScenes());
        var kept = new SceneObject("kept");
        EngineObject.KeepAcrossLoads(kept);
        var lost = new SceneObject("lost").AddComponent<Receiver>();
        var loaded = new List<string>();
        SceneManager.SceneLoaded += (s, _) => loaded.Add(s.Name);
        var scene = SceneManager.LoadScene("second");
        Assert.NotNull(scene);
        Assert.True(kept.IsAlive);
        Assert.False(lost.IsAlive);
        Assert.Equal(1, lost.Destroyed);
        Assert.Same(scene, SceneManager.ActiveScene);
        Assert.NotNull(SceneObject.Find("fromScene"));
        Assert.Equal(new[] { "second" }, loaded);
        Assert.Null(SceneManager.LoadScene("missing"));
    }

    /// <summary>
    /// Populate drops the object it makes, so the SceneObject constructor alone has to place it
    /// where SceneObject.Find can see it.
    /// </summary>
    private sealed class CodeScenes : ISceneSource
    {
        public bool Contains(string sceneName) => sceneName == "second";
        public void Populate(string sceneName, Scene target) => new SceneObject("fromScene");
    }

    /// <summary>
    /// The result tells whether the message was delivered: an unknown object and an unknown method
    /// both give false without throwing. The comma and braces reach the method as one unsplit
    /// string.
    /// </summary>
    [Fact]
    public void SendMessage_reaches_a_named_object_with_a_string_argument()
    {
        using var host = new HeadlessHost();
        var r = new SceneObject("GameManager").AddComponent<Receiver>();
        Assert.True(SceneObject.SendMessageTo("GameManager", "OnMessage", "login,{}"));
        Assert.Equal("login,{}", r.Got);
        Assert.False(SceneObject.SendMessageTo("Nobody", "OnMessage", "x"));
        Assert.False(r.SceneObject.SendMessage("NoSuchMethod", "x"));
    }

    [Fact]
    public void Lookups_in_children_skip_inactive_objects_unless_asked()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var hidden = new SceneObject("hidden");
        hidden.Transform.SetParent(root.Transform);
        hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.NotNull(root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Marker>(true));
        Assert.Null(SceneObject.Find("hidden"));
        Assert.NotNull(root.Transform.Find("hidden")); // path lookups include inactive children
        // The upward search starts at the object itself. The marker sits on `hidden`, so its own
        // inactive state is what makes this null.
        Assert.Null(hidden.GetComponentInParent<Marker>());
        Assert.NotNull(hidden.GetComponentInParent<Marker>(includeInactive: true));
    }

    [Fact]
    public void Reparenting_keeps_world_placement_or_local_values()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(1, 2, 3);
        a.Transform.SetParent(parent.Transform, worldPositionStays: true);
        // Keeping the world position means solving for a new local one: (1, 2, 3) less the
        // parent's (10, 0, 0) is (-9, 2, 3), turned back 90 degrees it is (2, 9, 3), and halved it
        // is (1, 4.5, 1.5).
        AssertNear(new Vector3(1, 2, 3), a.Transform.Position);
        var b = new SceneObject("b");
        b.Transform.LocalPosition = new Vector3(1, 0, 0);
        b.Transform.SetParent(parent.Transform, worldPositionStays: false);
        AssertNear(new Vector3(1, 0, 0), b.Transform.LocalPosition);
        AssertNear(new Vector3(10, 2, 0), b.Transform.Position); // scaled by 2, turned 90 degrees about Z
        AssertNear(b.Transform.Position, parent.Transform.TransformPoint(b.Transform.LocalPosition));
        // Children are listed in the order they were attached, so `b` starts at index 1 and the
        // next call has something to move.
        Assert.Equal(new[] { "a", "b" }, parent.Transform.Children.Select(c => c.Name));
        b.Transform.SetAsFirstSibling();
        Assert.Equal(0, b.Transform.GetSiblingIndex());
        Assert.Same(b.Transform, parent.Transform.Find("b"));
        Assert.Equal("p/b", b.Transform.GetPath());
    }

    [Fact]
    public void Euler_angles_round_trip_in_the_fixed_order()
    {
        // Three different angles expose swapped axes, and none is near 90 degrees, where different
        // triples can describe the same rotation.
        var e = new Vector3(30, 45, 60);
        AssertNear(e, MathUtil.ToEuler(MathUtil.FromEuler(e)), 1e-3f);
    }

    /// <summary>
    /// Compares the length of the whole difference, not each component. A NaN in either vector
    /// fails, because the comparison is then false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Instantiate_copies_the_tree_and_remaps_internal_references()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("t");
        var child = new SceneObject("c");
        child.Transform.SetParent(root.Transform);
        var holder = root.AddComponent<RefHolder>();
        holder.Target = child;
        holder.Names.Add("x");
        var copy = EngineObject.Instantiate(root);
        var ch = copy.GetComponent<RefHolder>()!;
        // A reference to an object inside the copied tree must point at its counterpart in the
        // copy, or changing the copy would reach into the source tree.
        Assert.NotSame(child, ch.Target);
        Assert.Same(copy.Transform.GetChild(0).SceneObject, ch.Target);
        ch.Names.Add("y");
        Assert.Single(holder.Names);
        Assert.Equal(1, ch.Created);
    }

    /// <summary>
    /// Holds one field for each copying rule under test: a reference to remap, a list to duplicate,
    /// and a transient value to leave out. `Created` must be 1 on the copy, from its own OnCreate;
    /// carrying over a source value of 1 would make it 2.
    /// </summary>
    internal sealed class RefHolder : Script
    {
        public SceneObject? Target;
        public List<string> Names = new();
        [Transient] public int Created;
        protected override void OnCreate() => Created++;
    }
}
