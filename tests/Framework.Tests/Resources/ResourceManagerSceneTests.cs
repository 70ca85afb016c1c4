/*
 * Checks how the resource manager loads, records and releases scenes, and how it cleans up after
 * itself. Each test opens a ResourceFixture, which supplies the host, the manager and the captured
 * errors, and drives asynchronous calls to their end with Await. Results are read from three
 * places that have to agree: the manager's entry table, the user's resList and the SceneManager.
 * The last tests cover the release of unused resources, the shutdown of the manager and the logged
 * bundle path.
 */
using Engine;
using FrameWork;

namespace Framework.Tests.Resources;

public class ResourceManagerSceneTests
{
    /// <summary>
    /// The key under which the manager records the scene called "Arena": the short name is used for
    /// both the folder and the asset.
    /// </summary>
    private const string Arena = "Assets/RawResources/Scenes/Arena/Arena";

    [Fact]
    public void A_scene_loads_once_is_recorded_for_its_user_and_unloads()
    {
        using var f = new ResourceFixture();
        var user = new User();
        Assert.True(f.Await(ResourceManager.LoadScene(user, "Arena", LoadSceneMode.Additive)));
        var scene = SceneManager.GetSceneByName("Arena")!;
        Assert.NotNull(SceneObject.Find("ArenaRoot"));
        Assert.Equal([Arena], user.resList);
        // A scene entry stays in the table with a reference count of 0 although the user's list
        // names it, so a zero count does not mean that the scene is free to drop.
        Assert.Equal(0, f.Count(Arena));
        Assert.True(f.Entries.ContainsKey(Arena));

        // A second load of the recorded scene starts no second copy and activates the first.
        int scenes = SceneManager.SceneCount;
        Assert.True(f.Await(ResourceManager.LoadScene(user, "Arena", LoadSceneMode.Additive)));
        // The repeated load still answers true and only logs an error. The extra frames give a
        // wrongly started second copy time to appear in the scene count.
        f.Host.Step(3);
        Assert.Contains("scene " + Arena + " not unloaded yet", f.Errors);
        Assert.Equal(scenes, SceneManager.SceneCount);
        Assert.Same(scene, SceneManager.ActiveScene);

        f.Await(ResourceManager.UnloadScene(user, "Arena"));
        Assert.False(scene.IsLoaded);
        Assert.False(f.Entries.ContainsKey(Arena));
        Assert.Empty(user.resList);
    }

    [Fact]
    public void A_recorded_scene_that_another_single_load_replaced_loads_again()
    {
        using var f = new ResourceFixture(c => c.Write("Scenes/Town/Town.json", "{\"roots\":[{\"name\":\"TownRoot\"}]}"));
        var user = new User();
        Assert.True(f.Await(ResourceManager.LoadScene(user, "Arena", LoadSceneMode.Additive)));
        // The Single load removes Arena without UnloadScene being called for it. The next load
        // must therefore bring in a new copy and not take the "not unloaded yet" path, which
        // applies only while the scene is still loaded.
        Assert.True(f.Await(ResourceManager.LoadScene(user, "Town", LoadSceneMode.Single)));
        Assert.Null(SceneManager.GetSceneByName("Arena"));
        Assert.True(f.Await(ResourceManager.LoadScene(user, "Arena", LoadSceneMode.Additive)));
        Assert.NotNull(SceneManager.GetSceneByName("Arena"));
        Assert.DoesNotContain(f.Errors, e => e.Contains("not unloaded yet"));
    }

    [Fact]
    public void Unknown_or_broken_scenes_answer_false_and_leave_nothing_recorded()
    {
        using var f = new ResourceFixture();
        var user = new User();
        Assert.False(f.Await(ResourceManager.LoadScene(user, "Nowhere", LoadSceneMode.Additive)));
        Assert.Contains("fail to load scene Assets/RawResources/Scenes/Nowhere/Nowhere: asset not exist", f.Errors);

        Assert.False(f.Await(ResourceManager.LoadScene(user, "Broken", LoadSceneMode.Additive)));
        // Checked after both failures, so neither the missing scene nor the broken one may leave
        // an entry or a record with the user.
        Assert.Empty(f.Entries);
        Assert.Empty(user.resList);
        Assert.Null(SceneManager.GetSceneByName("Broken"));

        // Unloading a scene never loaded does nothing and says nothing.
        int errors = f.Errors.Count();
        f.Await(ResourceManager.UnloadScene(user, "Never"));
        Assert.Equal(errors, f.Errors.Count());
    }

    [Fact]
    public void A_scene_given_back_through_the_users_list_is_unloaded()
    {
        using var f = new ResourceFixture();
        var user = new User();
        Assert.True(f.Await(ResourceManager.LoadScene(user, "Arena", LoadSceneMode.Additive)));
        var scene = SceneManager.GetSceneByName("Arena")!;
        ((IManagedResourceUser)user).UnloadAssets();
        // The entry is gone as soon as the user's assets are given back, but the scene itself
        // unloads over later frames, so the host has to be run until it is done.
        Assert.False(f.Entries.ContainsKey(Arena));
        Assert.True(f.Host.RunUntil(() => !scene.IsLoaded, 10));
    }

    [Fact]
    public void A_scene_path_held_by_an_asset_entry_is_not_a_valid_scene_handle()
    {
        using var f = new ResourceFixture();
        var user = new User();
        // Folder and name combine to the same path as the scene's key, so the table now holds a
        // text asset there. UnloadScene must tell the two kinds apart, report the handle and leave
        // the user's asset in place.
        Assert.NotNull(ResourceManager.LoadAssetSync<TextAsset>(user, "Scenes/Arena", "Arena"));
        f.Await(ResourceManager.UnloadScene(user, "Arena"));
        Assert.Contains("scene handle Arena is not valid", f.Errors);
        Assert.True(f.Entries.ContainsKey(Arena));
    }

    [Fact]
    public void Unused_release_runs_once_at_a_time_and_clears_its_flag()
    {
        using var f = new ResourceFixture();
        using var log = new LogCapture();
        ResourceManager.UnloadUnusedResources();
        // The second call falls into the running release and must be ignored: only one finish
        // message may follow. The later call must run again and bring the total to 2; a flag left
        // set would keep it at 1.
        ResourceManager.UnloadUnusedResources();
        Assert.True(ResourceManager.IsUnloading);
        f.Host.Step(3);
        Assert.False(ResourceManager.IsUnloading);
        Assert.Single(log.TextsOf(LogType.Log), "UnloadUnused finish");
        ResourceManager.UnloadUnusedResources();
        f.Host.Step(3);
        Assert.Equal(2, log.TextsOf(LogType.Log).Count(l => l == "UnloadUnused finish"));
    }

    [Fact]
    public void Destroy_shuts_the_package_system_down_and_later_loads_answer_nothing()
    {
        using var f = new ResourceFixture();
        var user = new User();
        var asset = ResourceManager.LoadAssetSync<TextAsset>(user, "Texts", "Hello")!;
        // Three names wait in the deferred queue, so the empty queue after Dispose shows that
        // shutdown discards pending work.
        f.Manager.UnloadAssetAsync("x");
        f.Manager.UnloadAssetsAsync(["y", "z"]);
        Assert.Equal(3, f.Manager.DeferredUnloads.Count);
        SingletonBehaviour<ResourceManager>.Dispose();
        // No frame has passed since Dispose, so the package, the loaded asset, the ready flag and
        // the queue must all be dealt with inside that call.
        Assert.False(Platform.Assets.AssetSystem.ContainsPackage(AssetDefine.DefaultAssetPackage));
        Assert.False(asset.IsAlive);
        Assert.False(f.Manager.isReady);
        Assert.Empty(f.Manager.DeferredUnloads);
        f.Host.Step();
        Assert.False(SingletonBehaviour<ResourceManager>.HasInstance());
        // With the instance gone, a load answers null; it neither throws nor brings the manager
        // back.
        Assert.Null(ResourceManager.LoadAssetSync<TextAsset>(user, "Texts", "Hello"));
    }

    [Fact]
    public void The_bundle_path_is_logged_once()
    {
        using var f = new ResourceFixture();
        string first = AssetDefine.bundlePath;
        string second = AssetDefine.bundlePath;
        Assert.Equal(first, second);
        Assert.EndsWith("/Android", first);
        // The path was read twice above, so a single matching line shows that the second read did
        // not log again.
        Assert.Single(f.Log.TextsOf(LogType.Log), l => l == "data path is " + first);
    }
}
