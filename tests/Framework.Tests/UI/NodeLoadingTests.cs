/*
 * Creates nodes from in-memory templates and checks how their loads are shared, released,
 * restarted and dropped. A UiFixture offers templates through AddWindow or AddPlain, a create call
 * starts the load, and Await pumps it to its result. Served loads are recorded in Requests, so its
 * length shows whether a second create went to the package again. NodeBase.TemplateCache and
 * TemplateSource.References are static and are read directly to see who still holds a template.
 */
using System.Numerics;
using Engine;
using FrameWork;

namespace Framework.Tests.UI;

public class NodeLoadingTests
{
    [Fact]
    public void Two_creates_in_one_frame_share_one_template_load()
    {
        using var ui = new UiFixture();
        ui.AddWindow(PlainWindow.uiName);
        // Both creates start before anything is pumped, so the second joins the first load while
        // it is pending. Awaiting a before creating b would test reuse of a finished template
        // instead.
        var a = NodeBase.Create<PlainWindow>(default);
        var b = NodeBase.Create<PlainWindow>(default);
        var wa = ui.Await(a)!;
        var wb = ui.Await(b)!;
        Assert.NotSame(wa.gameObject, wb.gameObject);
        Assert.Single(ui.Requests);
        Assert.Equal(("Prefabs", "PlainWindow"), ui.Requests[0]);
        Assert.Equal(2, NodeBase.TemplateCache["PlainWindow"].count);
        Assert.Equal("PlainWindow", wa.gameObject!.Name);
    }

    [Fact]
    public void Package_path_picks_the_folder()
    {
        using var ui = new UiFixture();
        ui.AddWindow(UISplash.uiName);
        ui.Await(NodeBase.Create<UISplash>(default));
        Assert.Equal(("Logo", "UISplash"), ui.Requests.Single());
    }

    [Fact]
    public void Missing_template_fails_and_leaves_no_cache_entry()
    {
        using var ui = new UiFixture();
        var node = ui.Await(NodeBase.Create<MissingWindow>(default));
        Assert.Null(node);
        // No template was offered, so the source returns null. The error is matched as a whole
        // entry, including the two spaces before null.
        Assert.Contains("prefab MissingWindow is  null", ui.Errors);
        Assert.False(NodeBase.TemplateCache.ContainsKey("MissingWindow"));
    }

    [Fact]
    public void Template_outlives_the_node_that_loaded_it()
    {
        using var ui = new UiFixture();
        ui.AddWindow(PlainWindow.uiName);
        var first = ui.Await(NodeBase.Create<PlainWindow>(default))!;
        var second = ui.Await(NodeBase.Create<PlainWindow>(default))!;
        first.Destroy();
        // The cache holds one reference however many nodes use the template. With second still
        // alive the entry stays, so the third create needs no new request; destroying the last two
        // nodes removes both entry and reference.
        Assert.Equal(1, TemplateSource.References("Prefabs", "PlainWindow"));
        var third = ui.Await(NodeBase.Create<PlainWindow>(default));
        Assert.NotNull(third);
        Assert.Single(ui.Requests);
        second.Destroy();
        third!.Destroy();
        Assert.False(NodeBase.TemplateCache.ContainsKey("PlainWindow"));
        Assert.Equal(0, TemplateSource.References("Prefabs", "PlainWindow"));
    }

    [Fact]
    public void Waiters_start_over_when_their_entry_is_removed()
    {
        using var ui = new UiFixture();
        ui.AddWindow(PlainWindow.uiName);
        var a = NodeBase.Create<PlainWindow>(default);
        var b = NodeBase.Create<PlainWindow>(default);
        // The entry goes away while both creates wait on it, and neither may end as null because
        // of that.
        NodeBase.RemoveCache("PlainWindow");
        Assert.NotNull(ui.Await(a));
        Assert.NotNull(ui.Await(b));
        // The second node's own load joins the resource manager's entry: one package load.
        Assert.Single(ui.Requests);
    }

    [Fact]
    public void Create_initialized_with_a_cancelled_token_returns_the_node()
    {
        using var ui = new UiFixture();
        var go = SceneObject.CreateUI("Existing");
        using var cts = new CancellationTokenSource();
        cts.Cancel();
        // The object already exists, so a cancelled token must neither turn the result into null
        // nor leave the node uninitialized.
        var node = ui.Await(NodeBase.CreateInitialized<PlainWindow>(go, cts.Token));
        Assert.NotNull(node);
        Assert.Same(go, node!.gameObject);
        Assert.True(node.initialized);
    }

    [Fact]
    public void Sub_ui_errors_for_empty_and_missing_paths()
    {
        using var ui = new UiFixture();
        ui.AddWindow(PlainWindow.uiName, childNodes: 1);
        var w = ui.Await(ui.Manager.Show<PlainWindow>())!;
        // An empty path means the window's own root, which is refused with an error and null. A
        // path that matches nothing logs two errors, one from the child lookup and one from the
        // create.
        Assert.Null(ui.Await(w.CreateSubUI<PlainWindow2>("", default)));
        Assert.Contains("不能在当前界面PlainWindow根节点创建子界面", ui.Errors);
        Assert.Null(ui.Await(w.CreateSubUI<PlainWindow2>("Nope", default)));
        Assert.Contains("UIBase.GetChild fail; name:Nope", ui.Errors);
        Assert.Contains("找不到子节点: Nope", ui.Errors);
        var sub = ui.Await(w.CreateSubUI<PlainWindow2>("Child0", default))!;
        Assert.Same(w, sub.parent);
    }

    [Fact]
    public void Placement_requested_before_loading_is_applied_after_awake()
    {
        using var ui = new UiFixture();
        ui.AddPlain(Node3D.uiName);
        var node = new Node3D();
        // There is no transform yet, so placement is kept until loading. The later local position
        // replaces the world position (5, 5, 5), leaving (1, 2, 3).
        node.SetPosition(new Vector3(5, 5, 5));
        node.SetLocalPosition(1, 2, 3);
        node.SetLocalRotation(0, 90, 0);
        ui.Await(node.Init(default));
        Assert.Equal(new Vector3(1, 2, 3), node.transform!.LocalPosition);
        // A 90 degree turn about Y takes +Z to +X; the tolerance absorbs floating-point rounding.
        var forward = Vector3.Transform(Vector3.UnitZ, node.transform.LocalRotation);
        Assert.True(Vector3.Distance(forward, Vector3.UnitX) < 1e-4f, forward.ToString());
        Assert.Equal((null, true, null), node.DeferredPlacement);
    }

    [Fact]
    public void Superseded_load_drops_the_earlier_asset()
    {
        using var ui = new UiFixture();
        ui.AddWindow("Icon");
        var w = new PlainWindow2();
        var tag = new AsyncCompleteOperation<object>();
        var delivered = new List<object>();
        var first = new object();
        var second = new object();
        tag.target = first;
        var a = w.LoadAsset<ObjectTemplate, object>("Icons", "Icon", first, tag, t => delivered.Add(first));
        // Retargeting the tag while the first load is pending makes that load stale: its callback
        // is skipped and the tag stays unfinished, so the second load can complete it.
        tag.target = second;
        ui.Await(a);
        Assert.Empty(delivered);
        Assert.False(tag.isDone);
        ui.Await(w.LoadAsset<ObjectTemplate, object>("Icons", "Icon", second, tag, t => delivered.Add(second)));
        Assert.Equal(new[] { second }, delivered);
        Assert.True(tag.isDone);
    }
}
