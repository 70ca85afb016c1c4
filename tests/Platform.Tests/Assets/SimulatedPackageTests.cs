/*
 * Exercises packages in editor-simulation mode, which serve the files of a content folder under
 * locations that begin with Assets/RawResources. A test creates its HeadlessHost first, since
 * asynchronous work moves on as the host steps frames and a new host empties the static
 * AssetSystem registry. InitSimulated then turns a folder into a ready package, from which the
 * tests load assets or scenes and inspect the handles they get back. The last test sends
 * CountingOperation through the same frame loop to check ticking and aborting.
 */
using Engine;
using Engine.Hosting;
using Platform.Assets;

namespace Platform.Tests.Assets;

/// <summary>The editor-simulation mode, scenes, the package registry and game operations.</summary>
public sealed class SimulatedPackageTests
{
    /// <summary>
    /// Creates and initializes a package, stepping the host until the operation ends, and asserts
    /// success before handing it over. The name must not be registered yet, because CreatePackage
    /// throws on a duplicate. Tests that expect initialization to fail have to do these steps
    /// themselves.
    /// </summary>
    private static ResourcePackage InitSimulated(HeadlessHost host, string contentRoot, string name = "Sim")
    {
        var package = AssetSystem.CreatePackage(name);
        var op = package.InitializeAsync(new EditorSimulateModeParameters { ContentRoot = contentRoot });
        host.Await(() => op.IsDone);
        Assert.Equal(EOperationStatus.Succeed, op.Status);
        return package;
    }

    [Fact]
    public void Content_files_load_by_path_and_the_same_location_reads_as_different_types()
    {
        using var host = new HeadlessHost();
        using var content = new TempFolder();
        content.Write("HotFix/Game.dll.bytes", new byte[] { 1, 2, 3 });
        content.Write("Config/notes.txt", "hello");
        // Written only for the negative check below: this file must not become a location of the
        // package.
        content.Write("Skip/readme.md", "not content");
        var package = InitSimulated(host, content.Path);

        var dll = package.LoadAssetSync<TextAsset>("Assets/RawResources/HotFix/Game.dll.bytes");
        Assert.Equal(new byte[] { 1, 2, 3 }, dll.GetAssetObject<TextAsset>()!.Bytes);
        // Only the last extension may be left off, so Game.dll.bytes is found as Game.dll as well
        // as by its full name.
        Assert.True(package.CheckLocationValid("Assets/RawResources/HotFix/Game.dll"));
        Assert.False(package.CheckLocationValid("Assets/RawResources/Skip/readme"));

        var asText = package.LoadAssetSync<TextAsset>("Assets/RawResources/Config/notes");
        // Asking for the base type still yields a TextAsset, but as a separate object from the one
        // loaded as TextAsset: the requested type counts as well as the location.
        var asBase = package.LoadAssetSync<Asset>("Assets/RawResources/Config/notes");
        Assert.Equal("hello", asText.GetAssetObject<TextAsset>()!.Text);
        Assert.IsType<TextAsset>(asBase.AssetObject);
        Assert.NotSame(asText.AssetObject, asBase.AssetObject);

        var all = package.LoadAllAssetsSync<TextAsset>("Assets/RawResources/Config/notes");
        Assert.Single(all.AllAssetObjects);
    }

    [Fact]
    public void Unknown_ambiguous_and_undecodable_locations_fail_with_their_reason()
    {
        using var host = new HeadlessHost();
        using var content = new TempFolder();
        // Initialization still succeeds with this file present, because the content is not decoded
        // until a Texture2D is asked for.
        content.Write("T/not-a-png.png", "plain text");
        var package = InitSimulated(host, content.Path);
        using var log = new LogCapture();

        var missing = package.LoadAssetAsync<TextAsset>("Assets/RawResources/T/none");
        var broken = package.LoadAssetAsync<Texture2D>("Assets/RawResources/T/not-a-png");
        host.Await(() => missing.IsDone && broken.IsDone);
        Assert.Equal(EOperationStatus.Failed, missing.Status);
        Assert.Contains("has no asset at Assets/RawResources/T/none", missing.LastError);
        Assert.Equal(EOperationStatus.Failed, broken.Status);
        Assert.Contains("not a readable image", broken.LastError);
        // The unknown location is warned of (its caller reports it); the unreadable file is an error.
        Assert.Single(log.Errors, e => e.Contains("T/not-a-png"));
        // Severity is part of the rule: a missing location logs a warning, while a file that
        // exists but cannot be decoded logs an error.
        Assert.Contains(log.Lines, l => l.Type == LogType.Warning && l.Text.Contains("has no asset at Assets/RawResources/T/none"));

        // The same file name with two extensions cannot be found without one.
        using var clash = new TempFolder();
        // Both files shorten to X/a. The clash is found while the package initializes, before
        // anything is loaded, and the error names the shared location.
        clash.Write("X/a.txt", "1");
        clash.Write("X/a.json", "{}");
        // InitSimulated cannot be used here, since it asserts that initialization succeeds.
        var p2 = AssetSystem.CreatePackage("Clash");
        var init = p2.InitializeAsync(new EditorSimulateModeParameters { ContentRoot = clash.Path });
        host.Await(() => init.IsDone);
        Assert.Equal(EOperationStatus.Failed, init.Status);
        Assert.Contains("assets share the location Assets/RawResources/X/a", init.Error);
    }

    [Fact]
    public void A_failed_load_is_tried_again_by_the_next_load()
    {
        using var host = new HeadlessHost();
        using var content = new TempFolder();
        content.Write("T/late.txt", "x");
        var package = InitSimulated(host, content.Path);
        // The file goes after initialization, so the package still knows the location and the load
        // fails on the missing file rather than on an unknown address.
        File.Delete(Path.Combine(content.Path, "T/late.txt"));
        var first = package.LoadAssetSync<TextAsset>("Assets/RawResources/T/late");
        Assert.Equal(EOperationStatus.Failed, first.Status);
        content.Write("T/late.txt", "back");
        // A failure is not kept for the location: this load reads the disk again and finds the new
        // text. The first handle keeps its own Failed status, so callers need a new handle to
        // retry.
        var second = package.LoadAssetSync<TextAsset>("Assets/RawResources/T/late");
        Assert.Equal("back", second.GetAssetObject<TextAsset>()!.Text);
        Assert.Equal(EOperationStatus.Failed, first.Status);
    }

    [Fact]
    public void Scenes_load_additively_activate_and_unload()
    {
        using var host = new HeadlessHost();
        var package = InitSimulated(host, Repo.SampleContent);
        var handle = package.LoadSceneAsync("Assets/RawResources/Scenes/SampleScene/SampleScene", LoadSceneMode.Additive);
        host.Await(() => handle.IsDone);
        Assert.Equal(EOperationStatus.Succeed, handle.Status);
        var scene = handle.SceneObject!;
        Assert.Equal("SampleScene", scene.Name);
        // The roots must come back in this order, and the next check relies on it by looking for
        // Spawn under the first one, SceneRoot.
        Assert.Equal(["SceneRoot", "Lights"], scene.GetRootObjects().Select(r => r.Name));
        Assert.NotNull(scene.GetRootObjects()[0].Transform.Find("Spawn"));
        Assert.True(handle.ActivateScene());
        Assert.Same(scene, SceneManager.ActiveScene);

        var unload = handle.UnloadAsync();
        host.Await(() => unload.IsDone);
        Assert.Equal(EOperationStatus.Succeed, unload.Status);
        // Unloading ends both sides: the scene is no longer loaded and the handle that loaded it
        // is no longer valid.
        Assert.False(scene.IsLoaded);
        Assert.False(handle.IsValid);
        // A second unload neither throws nor needs a frame to finish; the operation it returns has
        // already failed.
        Assert.Equal(EOperationStatus.Failed, handle.UnloadAsync().Status);
    }

    [Fact]
    public void A_suspended_scene_waits_for_its_go_ahead_and_a_bad_scene_fails()
    {
        using var host = new HeadlessHost();
        using var content = new TempFolder();
        content.Write("Scenes/A/A.json", "{\"roots\":[{\"name\":\"a\"}]}");
        // This is well-formed JSON without the roots entry that scene A has, so it must fail as
        // unreadable instead of loading as an empty scene.
        content.Write("Scenes/Bad/Bad.json", "{\"nothing\":1}");
        var package = InitSimulated(host, content.Path);
        var a = package.LoadSceneAsync("Assets/RawResources/Scenes/A/A", LoadSceneMode.Additive, suspendLoad: true);
        // Five frames give the load time to finish if it ignored the suspension; without them the
        // next two checks would prove nothing.
        host.Step(5);
        Assert.False(a.IsDone);
        Assert.Null(SceneManager.GetSceneByName("A"));
        // From here the load may complete, and only then can the scene be found by name.
        a.UnSuspend();
        host.Await(() => a.IsDone);
        Assert.NotNull(SceneManager.GetSceneByName("A"));

        using var log = new LogCapture();
        var bad = package.LoadSceneAsync("Assets/RawResources/Scenes/Bad/Bad", LoadSceneMode.Additive);
        host.Await(() => bad.IsDone);
        Assert.Equal(EOperationStatus.Failed, bad.Status);
        Assert.Contains("could not be read", bad.LastError);
        // A failed load must leave no half-made scene behind in the SceneManager.
        Assert.Null(SceneManager.GetSceneByName("Bad"));
    }

    [Fact]
    public void Packages_are_created_got_and_destroyed_by_name()
    {
        using var host = new HeadlessHost();
        using var content = new TempFolder();
        content.Write("D/x.txt", "x");
        // Lookup of an unknown name gives null, whereas reading DefaultPackage with none set
        // throws, so HasDefaultPackage is the way to ask first.
        Assert.Null(AssetSystem.TryGetPackage("P"));
        Assert.False(AssetSystem.HasDefaultPackage);
        Assert.Throws<InvalidOperationException>(() => AssetSystem.DefaultPackage);
        var p = InitSimulated(host, content.Path, "P");
        Assert.Throws<InvalidOperationException>(() => AssetSystem.CreatePackage("P"));
        Assert.Same(p, AssetSystem.GetPackage("P"));
        AssetSystem.SetDefaultPackage(p);
        Assert.Same(p, AssetSystem.DefaultPackage);
        // Initializing again returns the operation of the first call. The parameters of a repeated
        // call make no difference: the second one here has no content root and still gets the same
        // object.
        Assert.Same(p.InitializeAsync(new EditorSimulateModeParameters { ContentRoot = content.Path }), p.InitializeAsync(new EditorSimulateModeParameters()));

        var handle = p.LoadAssetSync<TextAsset>("Assets/RawResources/D/x");
        // The object is taken out before the package is destroyed, so that its own IsAlive can be
        // checked separately from the handle.
        var asset = handle.AssetObject!;
        // Destroying a package kills its loaded assets, invalidates its handles, frees its name
        // and clears it as the default. A reference still held, like p, throws on the next load.
        AssetSystem.DestroyPackage("P");
        Assert.False(asset.IsAlive);
        Assert.False(handle.IsValid);
        Assert.False(AssetSystem.ContainsPackage("P"));
        Assert.False(AssetSystem.HasDefaultPackage);
        Assert.Throws<InvalidOperationException>(() => p.LoadAssetAsync<TextAsset>("Assets/RawResources/D/x"));

        // A new host starts the system empty.
        AssetSystem.CreatePackage("Q");
        // The first host has not been disposed yet, so it is the start of the second one that
        // clears Q from the registry.
        using var next = new HeadlessHost();
        Assert.False(AssetSystem.ContainsPackage("Q"));
    }

    /// <summary>
    /// Counts its updates and finishes successfully on update number frames; Aborted records that
    /// the abort hook ran.
    /// </summary>
    private sealed class CountingOperation(int frames) : GameAsyncOperation
    {
        public int Updates;
        public bool Aborted;
        protected override void OnGameStart() { }
        protected override void OnGameUpdate()
        {
            // The count goes up before the comparison, so with frames = 3 the third update
            // finishes the operation and Updates ends at 3.
            if (++Updates >= frames) SetFinished(true);
        }
        protected override void OnGameAbort() => Aborted = true;
    }

    [Fact]
    public void Game_operations_are_ticked_each_frame_until_they_end_or_are_aborted()
    {
        using var host = new HeadlessHost();
        var done = new CountingOperation(3);
        // A limit of 100 is far beyond the seven frames stepped here, so only the abort can end
        // this operation.
        var aborted = new CountingOperation(100);
        int completed = 0;
        done.Completed += _ => completed++;
        AssetSystem.StartOperation(done);
        AssetSystem.StartOperation(aborted);
        // Both operations have two updates after this. The five frames that follow give the first
        // its third and last one, and the aborted one none.
        host.Step(2);
        aborted.Abort();
        host.Step(5);
        Assert.Equal(EOperationStatus.Succeed, done.Status);
        Assert.Equal(3, done.Updates);
        Assert.Equal(1, completed);
        Assert.True(aborted.Aborted);
        Assert.Equal(EOperationStatus.Failed, aborted.Status);
        Assert.Equal(2, aborted.Updates);
    }
}
