/*
 * Checks how UIManager files windows by name, from the request to the teardown. A shown or managed
 * node first waits in an add list, becomes visible to Get when a later frame files it, and is
 * removed by the late half of the pump once destroyed; static nodes are filed apart and are closed
 * rather than destroyed in bulk. Most tests register a template, start one or more shows or
 * creations, and step frames to see which node holds the name. The tests of Init use a bare host
 * instead of UiFixture where they need a UI root of their own, or none.
 */
using Engine;
using FrameWork;

namespace Framework.Tests.UI;

public class WindowManagerTests
{
    /// <summary>
    /// The second show finds the first still loading and waits for it instead of loading again.
    /// Both tasks and both callbacks get the same node, from a single asset request.
    /// </summary>
    [Fact]
    public void Two_shows_of_one_name_in_one_frame_yield_one_node()
    {
        using var ui = new UiFixture();
        ui.AddWindow(PlainWindow.uiName);
        var calls = new List<PlainWindow?>();
        var a = ui.Manager.Show<PlainWindow>(w => calls.Add(w));
        var b = ui.Manager.Show<PlainWindow>(w => calls.Add(w));
        var wa = ui.Await(a);
        var wb = ui.Await(b);
        Assert.NotNull(wa);
        Assert.Same(wa, wb);
        Assert.Equal(new[] { wa, wa }, calls);
        Assert.Single(ui.Requests);
        ui.Step();
        Assert.Same(wa, ui.Manager.Get(PlainWindow.uiName));
    }

    /// <summary>
    /// The missing name is noticed before any load begins, hence the empty request list, and the
    /// caller still gets its one callback, with null.
    /// </summary>
    [Fact]
    public void Class_without_a_name_fails_with_a_callback_of_none()
    {
        using var ui = new UiFixture();
        int calls = 0;
        var result = ui.Await(ui.Manager.Show<NoNameWindow>(w => { calls++; Assert.Null(w); }));
        Assert.Null(result);
        Assert.Equal(1, calls);
        Assert.Contains($"UI {typeof(NoNameWindow).FullName} type error!can't find uiName ", ui.Errors);
        Assert.Empty(ui.Requests);
    }

    /// <summary>
    /// No template is registered under this name, so the load yields nothing. The callback must run
    /// once, with null, and no node may stay managed.
    /// </summary>
    [Fact]
    public void Failed_creation_calls_back_once_with_none_and_frees_the_name()
    {
        using var ui = new UiFixture();
        int calls = 0;
        Assert.Null(ui.Await(ui.Manager.Show<MissingWindow>(w => { calls++; Assert.Null(w); })));
        Assert.Equal(1, calls);
        Assert.Contains("load MissingWindow fail", ui.Errors);
        Assert.False(ui.Manager.IsManaged(new MissingWindow()));
    }

    /// <summary>
    /// A node handed to ManageNode stays on the add list until the next frame. Get and IsManaged do
    /// not see it there, but Close and Show do, so a show in that gap reuses it and loads nothing.
    /// </summary>
    [Fact]
    public void Show_of_a_live_node_reuses_it_and_pending_nodes_are_found()
    {
        using var ui = new UiFixture();
        ui.AddWindow(PlainWindow.uiName);
        var w = ui.Await(NodeBase.Create<PlainWindow>(default))!;
        ui.Manager.ManageNode(w);
        Assert.Null(ui.Manager.Get(PlainWindow.uiName)); // still pending
        Assert.False(ui.Manager.IsManaged(w));
        ui.Manager.Close(PlainWindow.uiName);
        Assert.False(w.enabled);
        // The node exists already, so the task is complete on return, and isStatic does not turn
        // an ordinary node into a static one.
        var shown = ui.Manager.Show<PlainWindow>(isStatic: true);
        Assert.True(shown.IsCompleted);
        Assert.Same(w, shown.Result);
        Assert.True(w.enabled);
        ui.Step();
        Assert.Same(w, ui.Manager.Get(PlainWindow.uiName));
        Assert.False(ui.Manager.IsStatic(w));
        Assert.Single(ui.Requests);
    }

    /// <summary>
    /// No frame runs between the destroy and the new show, so the dead node is still filed under
    /// the name. The show must not return it, and the clean-up in the two frames after must not
    /// remove its successor.
    /// </summary>
    [Fact]
    public void Destroyed_node_is_replaced_by_a_new_show()
    {
        using var ui = new UiFixture();
        ui.AddWindow(PlainWindow.uiName);
        var first = ui.Await(ui.Manager.Show<PlainWindow>())!;
        ui.Step();
        first.Destroy();
        var second = ui.Await(ui.Manager.Show<PlainWindow>())!;
        Assert.NotSame(first, second);
        ui.Step(2);
        Assert.Same(second, ui.Manager.Get(PlainWindow.uiName));
        Assert.False(second.destroyed);
    }

    /// <summary>
    /// Holds back the late half of the pump, which both enables new nodes and drops destroyed ones.
    /// Until it runs, a destroyed node is still returned by Get.
    /// </summary>
    [Fact]
    public void Before_the_boot_ends_destroyed_nodes_stay_filed()
    {
        using var ui = new UiFixture { BootFinished = false };
        ui.AddWindow(PlainWindow.uiName);
        var w = ui.Await(ui.Manager.Show<PlainWindow>())!;
        ui.Step(2);
        Assert.Equal(new[] { "awake", "start" }, w.Hooks); // the enable waits for the late pump
        w.Destroy();
        ui.Step(2);
        Assert.Same(w, ui.Manager.Get(PlainWindow.uiName));
        ui.BootFinished = true;
        ui.Step();
        Assert.Null(ui.Manager.Get(PlainWindow.uiName));
    }

    /// <summary>
    /// Covers two kinds of duplicate. One offered while the name is filed is ignored and left
    /// alive; one that reaches the add list beside another of its name is destroyed when the list
    /// is worked off, and the first added wins.
    /// </summary>
    [Fact]
    public void A_pending_duplicate_of_a_live_node_is_destroyed_with_an_error()
    {
        using var ui = new UiFixture();
        ui.AddWindow(PlainWindow.uiName);
        var first = ui.Await(ui.Manager.Show<PlainWindow>())!;
        ui.Step();
        var refused = ui.Await(NodeBase.Create<PlainWindow>(default))!;
        ui.Manager.ManageNode(refused); // the name is registered: nothing changes
        ui.Step();
        Assert.False(refused.destroyed);
        Assert.Same(first, ui.Manager.Get(PlainWindow.uiName));

        // two nodes of one name reach the add list while the name is free
        ui.Manager.DestroyNode(PlainWindow.uiName);
        ui.Step();
        var x = ui.Await(NodeBase.Create<PlainWindow>(default))!;
        var y = ui.Await(NodeBase.Create<PlainWindow>(default))!;
        ui.Manager.ManageNode(x);
        ui.Manager.ManageNode(y);
        ui.Step();
        Assert.Same(x, ui.Manager.Get(PlainWindow.uiName));
        Assert.True(y.destroyed);
        Assert.Contains("ui PlainWindow is already registered, the new node is destroyed", ui.Errors);
    }

    /// <summary>
    /// Both loads are under way at once, started in either order. The show's node must win, since
    /// its caller already holds it; the created one ends up unmanaged, and later shows return the
    /// winner.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_node_handed_out_by_a_show_outlives_a_managed_creation_of_its_name(bool createFirst)
    {
        using var ui = new UiFixture();
        ui.AddWindow(PlainWindow.uiName);
        Task<PlainWindow?> created, shown;
        if (createFirst)
        {
            created = NodeBase.Create<PlainWindow>(default, managed: true);
            shown = ui.Manager.Show<PlainWindow>();
        }
        else
        {
            shown = ui.Manager.Show<PlainWindow>();
            created = NodeBase.Create<PlainWindow>(default, managed: true);
        }
        var fromShow = ui.Await(shown)!;
        var fromCreate = ui.Await(created)!;
        Assert.NotSame(fromShow, fromCreate);
        ui.Step(2);

        Assert.False(fromShow.destroyed);
        Assert.Same(fromShow, ui.Manager.Get(PlainWindow.uiName));
        Assert.False(ui.Manager.IsManaged(fromCreate));
        Assert.Same(fromShow, ui.Await(ui.Manager.Show<PlainWindow>()));
    }

    /// <summary>
    /// InitStatics loads a window and files it disabled. A second filing of a live name destroys
    /// the newcomer with an error, but once the first has been destroyed its place can be taken,
    /// and the frames after must not remove the replacement.
    /// </summary>
    [Fact]
    public void Second_static_filing_keeps_the_first_and_destroys_the_second()
    {
        using var ui = new UiFixture();
        ui.AddWindow(PlainWindow.uiName);
        ui.Await(ui.Manager.InitStatics<PlainWindow>());
        var first = ui.Manager.Get(PlainWindow.uiName)!;
        Assert.False(first.enabled);
        ui.Await(ui.Manager.InitStatics<PlainWindow>());
        Assert.Same(first, ui.Manager.Get(PlainWindow.uiName));
        Assert.Contains("static ui PlainWindow is already registered, the new node is destroyed", ui.Errors);
        first.Destroy();
        ui.Await(ui.Manager.InitStatics<PlainWindow>());
        var replaced = ui.Manager.Get(PlainWindow.uiName)!;
        Assert.NotSame(first, replaced);
        ui.Step(2);
        Assert.Same(replaced, ui.Manager.Get(PlainWindow.uiName));
    }

    /// <summary>
    /// The first show has a token of its own, so disposing the manager does not cancel its load.
    /// The second only waits on that load under the manager's token and must end with null and one
    /// callback, not hang.
    /// </summary>
    [Fact]
    public void Waiting_show_ends_with_none_when_the_manager_is_disposed()
    {
        using var ui = new UiFixture();
        ui.AddWindow(PlainWindow.uiName);
        var manager = ui.Manager;
        var loading = manager.Show<PlainWindow>(CancellationToken.None);
        int calls = 0;
        var waiting = manager.Show<PlainWindow>(w => { calls++; Assert.Null(w); });
        UIManager.Dispose();
        Assert.Null(ui.Await(waiting));
        Assert.Equal(1, calls);
        // Lets the load finish within this test; its result is not checked.
        ui.Await(loading);
    }

    /// <summary>
    /// The same split of tokens with Cancel instead of Dispose: the waiting show gets null, the
    /// show with its own token still gets its window.
    /// </summary>
    [Fact]
    public void Waiting_show_ends_with_none_when_the_manager_is_cancelled()
    {
        using var ui = new UiFixture();
        ui.AddWindow(PlainWindow.uiName);
        var loading = ui.Manager.Show<PlainWindow>(CancellationToken.None);
        var waiting = ui.Manager.Show<PlainWindow>();
        ui.Manager.Cancel();
        Assert.Null(ui.Await(waiting));
        Assert.NotNull(ui.Await(loading)); // the first show used its own token
    }

    /// <summary>
    /// Three fates in one call: the node passed in is kept, the other ordinary node is destroyed,
    /// and the static one is only disabled so that it can be shown again.
    /// </summary>
    [Fact]
    public void Destroy_all_keeps_the_exception_and_closes_static_nodes()
    {
        using var ui = new UiFixture();
        ui.AddWindow(PlainWindow.uiName);
        ui.AddWindow(OtherWindow.uiName);
        ui.AddWindow(PlainWindow2.uiName);
        var keep = ui.Await(ui.Manager.Show<PlainWindow>())!;
        var gone = ui.Await(ui.Manager.Show<OtherWindow>())!;
        var popup = ui.Await(ui.Manager.Show<PlainWindow2>(isStatic: true))!;
        ui.Step();
        ui.Manager.DestroyAll(keep);
        ui.Step();
        Assert.Same(keep, ui.Manager.Get(PlainWindow.uiName));
        Assert.True(gone.destroyed);
        Assert.False(popup.destroyed);
        Assert.False(popup.enabled);
        ui.Manager.CloseAll();
        Assert.False(keep.enabled);
    }

    /// <summary>
    /// The bare host has no "UIRoot" in its scene, so Init has to load the built-in one, with its
    /// cameras.
    /// </summary>
    [Fact]
    public void Init_loads_the_built_in_ui_root()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        Assert.True(UIManager.instance.Init().Result);
        Assert.Equal("Root", UIManager.instance.uiRoot!.Name);
        Assert.NotNull(UIManager.instance.uiCamera);
        Assert.NotNull(SceneObject.Find("UIRoot/BlurCamera"));
    }

    /// <summary>
    /// Init on a ready manager simply succeeds again. Disposal cancels the tokens handed out
    /// earlier, and the old manager goes on giving cancelled ones. The next read of instance makes
    /// a new manager, which is not ready until its own Init.
    /// </summary>
    [Fact]
    public void Registry_init_and_teardown()
    {
        using var ui = new UiFixture();
        Assert.True(ui.Manager.isReady);
        Assert.NotNull(ui.Manager.uiRoot);
        Assert.NotNull(ui.Manager.uiCamera);
        Assert.True(ui.Manager.Init().Result);
        var token = ui.Manager.GetToken();
        var manager = ui.Manager;
        UIManager.Dispose();
        Assert.True(token.IsCancellationRequested);
        Assert.True(manager.GetToken().IsCancellationRequested);
        Assert.False(manager.isReady);
        Assert.NotSame(manager, UIManager.instance);
        Assert.False(UIManager.instance.isReady);
    }

    /// <summary>
    /// Pointing the built-in folder at an empty directory removes the last place a root could come
    /// from, so Init logs an error and returns false. The folder setting is static and must be put
    /// back even when the assertion fails.
    /// </summary>
    [Fact]
    public void Init_without_any_ui_root_fails()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        using var log = new LogCapture();
        var empty = Directory.CreateTempSubdirectory("uiroot");
        EngineTestHooks.BuiltinFolder = empty.FullName;
        try
        {
            Assert.False(UIManager.instance.Init().Result);
        }
        finally
        {
            EngineTestHooks.BuiltinFolder = null;
            empty.Delete(true);
        }
        Assert.Contains("UIRoot 找不到!(在Resources文件夹下)", log.TextsOf(LogType.Error));
    }

    /// <summary>
    /// The root exists but has no camera. The failure has to arrive through the returned task: the
    /// call itself must not throw, and the manager must not count as ready.
    /// </summary>
    [Fact]
    public void Init_on_a_root_without_its_camera_fails_the_task()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        var root = new SceneObject("UIRoot");
        SceneObject.CreateUI("Root", root.Transform);
        Task<bool>? init = null;
        var thrown = Record.Exception(() => { init = UIManager.instance.Init(); });
        Assert.Null(thrown);
        Assert.True(init!.IsFaulted);
        Assert.False(UIManager.instance.isReady);
    }

    /// <summary>
    /// Both calls are refused with an error and leave the node filed as static.
    /// </summary>
    [Fact]
    public void Static_names_cannot_be_managed()
    {
        using var ui = new UiFixture();
        ui.AddWindow(PlainWindow.uiName);
        var w = ui.Await(ui.Manager.Show<PlainWindow>(isStatic: true))!;
        ui.Manager.ManageNode(w);
        ui.Manager.UnManageNode(w);
        Assert.Contains("static ui PlainWindow can't be managed!", ui.Errors);
        Assert.Contains("static ui PlainWindow can't be unmanaged!", ui.Errors);
        Assert.True(ui.Manager.IsStatic(w));
    }
}
