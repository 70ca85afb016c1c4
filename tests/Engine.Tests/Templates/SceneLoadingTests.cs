/*
 * Checks loading scenes from files, singly, additively and asynchronously, and writing them back.
 * SceneJson describes three roots whose Probe scripts refer to each other across roots, and each
 * Probe logs its hooks with the frame number. The tests compare that log with the scene manager's
 * events to fix the order: the whole scene is built first, then create and enable hooks run, and
 * start hooks wait for a frame's start phase.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Templates;

public class SceneLoadingTests
{
    /// <summary>Records its hooks and what it could see of the scene when it was created.</summary>
    public sealed class Probe : Script
    {
        /// <summary>
        /// Static, so it is shared by all probes and outlives a host. A test that reads it must
        /// clear it first, or entries of an earlier test would break the exact comparisons.
        /// </summary>
        public static readonly List<string> Events = new();
        public string Id = "";
        public Probe? Other;
        public bool SawOtherAtCreate;
        public bool OtherWasLiveAtCreate;

        protected override void OnCreate()
        {
            // Only the id "a" looks for root B; other ids look for A. Finding it shows that the
            // other root existed before this hook ran.
            SawOtherAtCreate = SceneObject.Find(Id == "a" ? "B" : "A") != null;
            // True only if the reference was already moved to the live copy in this scene when the
            // hook ran; a reference still pointing at the prototype fails the test.
            OtherWasLiveAtCreate = Other != null && Other.SceneObject.Scene == SceneObject.Scene && !Other.SceneObject.IsPrototype;
            Events.Add($"{Id}:create@{Time.FrameCount}");
        }

        protected override void OnEnable() => Events.Add($"{Id}:enable@{Time.FrameCount}");
        protected override void OnStart() => Events.Add($"{Id}:start@{Time.FrameCount}");
        protected override void OnDestroy() => Events.Add($"{Id}:destroy@{Time.FrameCount}");
    }

    /// <summary>
    /// The plus sign is how the runtime's type names separate a nested class from its outer one.
    /// </summary>
    private const string ProbeType = "Engine.Tests.Templates.SceneLoadingTests+Probe";

    /// <summary>
    /// With two dollar signs only doubled braces insert a value, so the JSON's single braces stay
    /// literal. The prefix tells the probes of two loaded scenes apart. The root "Off" is inactive,
    /// so its hooks must stay silent on load.
    /// </summary>
    private static string SceneJson(string prefix) => $$"""
        { "roots": [
            { "name": "A", "components": [ { "type": "{{ProbeType}}", "fields": { "Id": "{{prefix}}a", "Other": { "ref": "B/Inner" } } } ] },
            { "name": "B", "children": [ { "name": "Inner", "components": [ { "type": "{{ProbeType}}", "fields": { "Id": "{{prefix}}b", "Other": { "ref": "A" } } } ] } ] },
            { "name": "Off", "active": false, "components": [ { "type": "{{ProbeType}}", "fields": { "Id": "{{prefix}}off" } } ] }
        ] }
        """;

    [Fact]
    public void Single_load_replaces_the_scenes_and_creation_hooks_run_once_the_whole_scene_exists()
    {
        Probe.Events.Clear();
        using var host = new HeadlessHost();
        using var folder = new BuiltinFolder();
        folder.Write("Level.scene.json", SceneJson(""));
        var old = new SceneObject("OldStuff");
        var events = new List<string>();
        // Records how many hooks had run when the event fired: 4 means create and enable of both
        // active probes came before SceneLoaded.
        SceneManager.SceneLoaded += (s, mode) => events.Add($"loaded {s.Name} {mode} hooks={Probe.Events.Count}");
        SceneManager.SceneUnloaded += s => events.Add($"unloaded {s.Name}");
        SceneManager.ActiveSceneChanged += (from, to) => events.Add($"active {from.Name}->{to.Name}");
        host.Step();

        Assert.True(SceneManager.CanLoad("Level"));
        var scene = SceneManager.LoadScene("Level", LoadSceneMode.Single)!;

        Assert.False(old.IsAlive);
        Assert.Same(scene, SceneManager.ActiveScene);
        Assert.Equal(new[] { "A", "B", "Off" }, scene.GetRootObjects().Select(r => r.Name));
        Assert.Equal(new[] { "unloaded Untitled", "loaded Level Single hooks=4", "active Untitled->Level" }, events);
        Assert.Equal(new[] { "a:create@1", "a:enable@1", "b:create@1", "b:enable@1" }, Probe.Events);

        var a = SceneObject.Find("A")!.GetComponent<Probe>()!;
        var b = SceneObject.Find("B/Inner")!.GetComponent<Probe>()!;
        Assert.True(a.SawOtherAtCreate && b.SawOtherAtCreate);
        Assert.True(a.OtherWasLiveAtCreate && b.OtherWasLiveAtCreate);
        Assert.Same(b, a.Other); // references across roots point at the live copies
        Assert.Same(a, b.Other);
        Assert.Equal(scene, a.SceneObject.Scene);
        Assert.Null(SceneObject.Find("scene holder"));

        host.Step();
        // Skips the four creation entries. Start didn't run during the load, only in the next
        // frame.
        Assert.Equal(new[] { "a:start@2", "b:start@2" }, Probe.Events.Skip(4));
        // Index 2 is "Off". Its create hook was held back by the load and runs at once on
        // activation, still in frame 2.
        scene.GetRootObjects()[2].SetActive(true);
        Assert.Contains("off:create@2", Probe.Events);
    }

    [Fact]
    public void Additive_load_keeps_the_loaded_scenes_and_the_active_one()
    {
        Probe.Events.Clear();
        using var host = new HeadlessHost();
        using var folder = new BuiltinFolder();
        folder.Write("Main.scene.json", SceneJson("m"));
        folder.Write("Extra/Overlay.scene.json", SceneJson("x"));
        var main = SceneManager.LoadScene("Main")!;
        var loaded = new List<(string, LoadSceneMode)>();
        // Subscribed after the first load, so only the additive one is recorded.
        SceneManager.SceneLoaded += (s, mode) => loaded.Add((s.Name, mode));

        var overlay = SceneManager.LoadScene("Extra/Overlay", LoadSceneMode.Additive)!;

        Assert.Equal(new[] { ("Extra/Overlay", LoadSceneMode.Additive) }, loaded);
        Assert.Same(main, SceneManager.ActiveScene);
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.Equal(3, main.RootCount);
        Assert.Equal(3, overlay.RootCount);
        // Both scenes hold objects with the same names, so a lookup by path alone could give the
        // other scene's object.
        var xa = overlay.GetRootObjects()[0].GetComponent<Probe>()!;
        Assert.Equal(overlay, xa.Other!.SceneObject.Scene); // remapped within its own scene
        // No step has run, so the frame is still 0. The first four entries belong to the main
        // scene.
        Assert.Equal(new[] { "xa:create@0", "xa:enable@0", "xb:create@0", "xb:enable@0" }, Probe.Events.Skip(4));
        var obj = new SceneObject("made later");
        Assert.Equal(main, obj.Scene);
    }

    [Fact]
    public void Async_load_runs_at_the_start_of_the_next_frame()
    {
        Probe.Events.Clear();
        using var host = new HeadlessHost();
        using var folder = new BuiltinFolder();
        folder.Write("Level.scene.json", SceneJson(""));
        var op = SceneManager.LoadSceneAsync("Level");
        // The request alone creates nothing; the work waits for the next step.
        Assert.Empty(Probe.Events);
        host.Step();
        Assert.True(op.IsDone);
        Assert.False(op.Failed);
        // Created at the frame's scene phase, started in the same frame's start phase.
        Assert.Equal(new[] { "a:create@1", "a:enable@1", "b:create@1", "b:enable@1", "a:start@1", "b:start@1" }, Probe.Events);
    }

    [Fact]
    public void Unknown_or_broken_scenes_are_reported()
    {
        using var host = new HeadlessHost();
        using var folder = new BuiltinFolder();
        using var log = new LogCapture();
        // The roots must be an array. With an object instead, the scene still loads but is empty
        // and logs an error, whereas an unknown name gives null.
        folder.Write("Broken.scene.json", """{ "roots": { } }""");
        Assert.False(SceneManager.CanLoad("../Broken"));
        Assert.Null(SceneManager.LoadScene("Nowhere"));
        var broken = SceneManager.LoadScene("Broken")!;
        Assert.Equal(0, broken.RootCount);
        Assert.Contains(log.Errors, e => e.StartsWith("scene Broken couldn't be read"));
    }

    [Fact]
    public void A_loaded_scene_writes_back_to_the_same_file()
    {
        using var host = new HeadlessHost();
        using var folder = new BuiltinFolder();
        folder.Write("Level.scene.json", SceneJson(""));
        var scene = SceneManager.LoadScene("Level")!;
        string written = TemplateJson.WriteScene(scene);
        var reread = SceneFile.Parse(written, "again");
        // Writing, parsing and writing again must give identical text, so nothing is lost or
        // reordered on the way.
        Assert.Equal(written, TemplateJson.WriteScene(reread.Roots));
        Assert.Contains("\"ref\": \"B/Inner\"", written);
        // The parsed roots never joined a loaded scene, so their owner has to release them; Roots
        // is empty afterwards.
        reread.Release();
        Assert.False(reread.Roots.Any());
    }
}
