/*
 * Checks that instantiating a template gives live copies that share nothing mutable with it. The
 * JSON is loaded into a prototype, which belongs to no scene and runs no hooks; copies join the
 * active scene and run theirs. HookLog records these calls with their frame number.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Templates;

public class TemplateInstantiationTests
{
    public sealed class HookLog : Script
    {
        /// <summary>
        /// Shared by all instances and kept between tests, so the hook test clears it before it
        /// loads anything.
        /// </summary>
        public static readonly List<string> Events = new();
        public string Id = "";
        protected override void OnCreate() => Events.Add($"{Id}:create@{Time.FrameCount}");
        protected override void OnStart() => Events.Add($"{Id}:start@{Time.FrameCount}");
    }

    /// <summary>
    /// Root and arm refer to each other, so copying meets a cycle. The references name only an
    /// object, and the field's type picks the LinkMarker on it.
    /// </summary>
    private const string Json = """
        { "name": "Unit",
          "components": [ { "type": "LinkMarker", "fields": { "Label": "root", "Values": [1, 2], "Peer": { "ref": "Unit/Arm" } } } ],
          "children": [ { "name": "Arm", "components": [
              { "type": "LinkMarker", "fields": { "Label": "arm", "Peer": { "ref": "Unit" } } },
              { "type": "Engine.Tests.Templates.TemplateInstantiationTests+HookLog", "fields": { "Id": "arm" } } ] } ] }
        """;

    [Fact]
    public void Copies_are_independent_of_the_template_and_of_each_other()
    {
        using var host = new HeadlessHost();
        var template = TemplateLoader.LoadFromText(Json, "Unit")!;
        var a = template.Instantiate();
        // Instantiating the root object directly must behave like calling Instantiate on the
        // template.
        var b = EngineObject.Instantiate(template.Root);

        var protoMarker = template.Root.GetComponent<LinkMarker>()!;
        var markerA = a.GetComponent<LinkMarker>()!;
        var markerB = b.GetComponent<LinkMarker>()!;
        markerA.Label = "changed";
        // Adding to the list, not replacing it, would show up in the template if the copy shared
        // the same list.
        markerA.Values.Add(3);
        a.Transform.Find("Arm")!.SceneObject.Name = "Renamed";

        Assert.Equal("root", protoMarker.Label);
        Assert.Equal(new[] { 1, 2 }, protoMarker.Values);
        Assert.Equal("root", markerB.Label);
        Assert.Equal(new[] { 1, 2 }, markerB.Values);
        Assert.Equal(new[] { 1, 2, 3 }, markerA.Values);
        Assert.NotSame(protoMarker.Values, markerB.Values);
        Assert.NotNull(template.Root.Transform.Find("Arm"));

        // References inside each copy point into that copy.
        var armB = b.Transform.Find("Arm")!.SceneObject.GetComponent<LinkMarker>()!;
        Assert.Same(armB, markerB.Peer);
        Assert.Same(markerB, armB.Peer);
        // The prototype's own cycle must still close on itself after two copies were made.
        Assert.Same(protoMarker.Peer!.Peer, protoMarker);
        Assert.Equal(a.Scene, SceneManager.ActiveScene);
        Assert.Null(template.Root.Scene);
    }

    [Fact]
    public void Prototypes_run_no_hooks_and_copies_run_them_when_instantiated()
    {
        HookLog.Events.Clear();
        using var host = new HeadlessHost();
        var template = TemplateLoader.LoadFromText(Json, "Unit")!;
        // Even a full frame with the prototype loaded runs no hook and doesn't make it findable.
        // It also sets the frame to 1.
        host.Step();
        Assert.Empty(HookLog.Events);
        Assert.Null(SceneObject.Find("Unit"));

        template.Instantiate();
        // The create hook runs inside Instantiate, before any further step; start follows in frame
        // 2.
        Assert.Equal(new[] { "arm:create@1" }, HookLog.Events);
        host.Step();
        Assert.Equal(new[] { "arm:create@1", "arm:start@2" }, HookLog.Events);
        Assert.NotNull(SceneObject.Find("Unit/Arm"));
    }

    [Fact]
    public void Instantiating_the_template_asset_gives_a_separate_prototype()
    {
        using var host = new HeadlessHost();
        var template = TemplateLoader.LoadFromText(Json, "Unit")!;
        // Cloning the asset, not its root, gives another template whose root is again a prototype
        // and not a live object.
        var copy = EngineObject.Instantiate(template);
        Assert.NotSame(template.Root, copy.Root);
        Assert.True(copy.Root.IsPrototype);
        // Destroying the cloned asset takes its own root with it, and the first template must
        // remain usable.
        EngineObject.DestroyImmediate(copy);
        Assert.False(copy.Root.IsAlive);
        Assert.True(template.Root.IsAlive);
        Assert.Equal("root", template.Instantiate().GetComponent<LinkMarker>()!.Label);
    }
}
