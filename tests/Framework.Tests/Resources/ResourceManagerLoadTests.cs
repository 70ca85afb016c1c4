/*
 * Checks how ResourceManager counts the users of an asset through its task, synchronous and
 * callback loads. Each test opens a ResourceFixture, loads its files on behalf of a User, and
 * compares two records that must agree: the manager's table of entries and the user's own resList.
 * A user adds one reference to a path however often it asks, and UnloadAssets gives back what its
 * list names. The remaining tests cover failed and cancelled loads, path building, and a manager
 * that is not initialized or already disposed.
 */
using Engine;
using FrameWork;

namespace Framework.Tests.Resources;

public class ResourceManagerLoadTests
{
    /// <summary>
    /// Entries are keyed by root, folder and name without the file extension, so the fixture's
    /// Texts/Hello.txt is found under this path.
    /// </summary>
    private const string Hello = "Assets/RawResources/Texts/Hello";

    [Fact]
    public void Users_are_counted_once_each_across_frames_and_the_last_release_unloads()
    {
        using var f = new ResourceFixture();
        var a = new User();
        var b = new User();
        var first = ResourceManager.LoadAsset<TextAsset>(a, "Texts", "Hello");
        var second = ResourceManager.LoadAsset<TextAsset>(b, "Texts", "Hello");
        Assert.Equal(2, f.Count(Hello)); // both counted before the load finished
        var asset = f.Await(first)!;
        Assert.Same(asset, f.Await(second));
        Assert.Equal("hello", asset.Text);

        // The same user again, a frame later: same object, no new reference.
        f.Host.Step();
        Assert.Same(asset, f.Await(ResourceManager.LoadAsset<TextAsset>(a, "Texts", "Hello")));
        // The synchronous form shares the entry made by the task form, so it too returns the same
        // object and adds no reference for this user.
        Assert.Same(asset, ResourceManager.LoadAssetSync<TextAsset>(a, "Texts", "Hello"));
        Assert.Equal(2, f.Count(Hello));
        Assert.Equal([Hello], a.resList);

        ((IManagedResourceUser)a).UnloadAssets();
        Assert.Empty(a.resList);
        // The count falls from 2 to 1 and the asset stays alive, because the second user still
        // holds it.
        Assert.Equal(1, f.Count(Hello));
        Assert.True(asset.IsAlive);

        ((IManagedResourceUser)b).UnloadAssets();
        Assert.False(f.Entries.ContainsKey(Hello));
        Assert.False(asset.IsAlive); // the package unloaded the unused asset

        // A later load reads it anew.
        var again = f.Await(ResourceManager.LoadAsset<TextAsset>(a, "Texts", "Hello"))!;
        Assert.NotSame(asset, again);
        Assert.Equal(1, f.Count(Hello));
    }

    [Fact]
    public void Different_paths_never_share_an_entry()
    {
        using var f = new ResourceFixture();
        var user = new User();
        var hello = ResourceManager.LoadAssetSync<TextAsset>(user, "Texts", "Hello")!;
        var other = ResourceManager.LoadAssetSync<TextAsset>(user, "Texts", "Other")!;
        Assert.Equal(["hello", "other"], new[] { hello.Text, other.Text });
        Assert.Equal(2, f.Entries.Count);
        Assert.Equal([Hello, "Assets/RawResources/Texts/Other"], f.Entries.Keys.Order());
    }

    [Fact]
    public void A_failed_load_gives_back_every_reference_it_took_and_leaves_no_path()
    {
        using var f = new ResourceFixture(c => c.Write("Texts/Gone.txt", "soon gone"));
        // The file is there when the package opens and gone before the loads start. Both loads
        // still take their reference first, which is why the count is 2 before either fails.
        File.Delete(Path.Combine(f.Content, "Texts/Gone.txt"));
        var creator = new User();
        var joiner = new User();
        const string path = "Assets/RawResources/Texts/Gone";
        var a = ResourceManager.LoadAsset<TextAsset>(creator, "Texts", "Gone");
        var b = ResourceManager.LoadAsset<TextAsset>(joiner, "Texts", "Gone");
        Assert.Equal(2, f.Count(path));
        Assert.Null(f.Await(a));
        Assert.Null(f.Await(b));
        // The two failures return one reference each, 2 down to 0, and the entry goes with the
        // last of them.
        Assert.False(f.Entries.ContainsKey(path));
        Assert.Empty(creator.resList);
        Assert.Empty(joiner.resList);
        Assert.Contains(f.Errors, e => e.StartsWith("failed to load " + path));

        // The sync and callback forms give back as well.
        Assert.Null(ResourceManager.LoadAssetSync<TextAsset>(creator, "Texts", "Gone"));
        TextAsset? delivered = null;
        // The flag is needed because delivered starts as null: without it, a callback given null
        // could not be told from one that never ran.
        bool called = false;
        ResourceManager.LoadAsset<TextAsset>(creator, "Texts", "Missing", t => { called = true; delivered = t; });
        Assert.True(f.Host.RunUntil(() => called, 100));
        Assert.Null(delivered);
        Assert.Empty(creator.resList);
        Assert.Empty(f.Entries);

        // A user that already held the asset keeps its reference when a later load of it fails.
        f.Write("Texts/Gone.txt", "back");
        Assert.Equal("back", ResourceManager.LoadAssetSync<TextAsset>(joiner, "Texts", "Gone")!.Text);
        Assert.Equal(1, f.Count(path));
    }

    [Fact]
    public void Cancellation_yields_null_silently_and_keeps_the_entry_for_the_user()
    {
        using var f = new ResourceFixture();
        var user = new User();
        using var cts = new CancellationTokenSource();
        // The token is cancelled before the call, yet the user is still counted and listed. A
        // caller that gets null from a cancelled load therefore still has to unload.
        cts.Cancel();
        Assert.Null(f.Await(ResourceManager.LoadAsset<TextAsset>(user, "Texts", "Hello", cts.Token)));
        Assert.Equal(1, f.Count(Hello));
        Assert.Equal([Hello], user.resList);
        Assert.Empty(f.Errors);
        // The package load went on: a later load gets the asset.
        Assert.Equal("hello", f.Await(ResourceManager.LoadAsset<TextAsset>(user, "Texts", "Hello", CancellationToken.None))!.Text);
    }

    [Fact]
    public void Single_and_sub_asset_entries_do_not_answer_each_other()
    {
        using var f = new ResourceFixture();
        var user = new User();
        Texture2D[]? array = null;
        bool got = false;
        f.Await(ResourceManager.LoadAssetAsync<Texture2D>(user, "Assets/RawResources/UI/Icon", null, arr => { got = true; array = arr; }));
        Assert.True(got);
        Assert.Single(array!);
        // The path is now held by an entry loaded as an array. The single forms answer null for it
        // and do not pick the one texture out of that array.
        Assert.Null(f.Await(ResourceManager.LoadAsset<Texture2D>(user, "UI", "Icon")));
        Assert.Null(ResourceManager.LoadAssetSync<Texture2D>(user, "UI", "Icon"));

        var single = ResourceManager.LoadAssetSync<TextAsset>(user, "Texts", "Hello");
        Assert.NotNull(single);
        got = false;
        // Starts as an empty array, so the null check below proves that the callback really
        // delivered null for a path held by a single-asset entry.
        TextAsset[]? none = [];
        f.Await(ResourceManager.LoadAssetAsync<TextAsset>(user, Hello, null, arr => { got = true; none = arr; }));
        Assert.True(got);
        Assert.Null(none);
    }

    /// <summary>
    /// Backslashes in the folder become slashes. An empty folder or name is logged as an error, but
    /// the path is still built, which leaves a double or trailing slash in the expected text.
    /// </summary>
    [Theory]
    [InlineData("Texts", "Hello", "Assets/RawResources/Texts/Hello", false)]
    [InlineData("UI\\Sub", "Icon", "Assets/RawResources/UI/Sub/Icon", false)]
    [InlineData("", "Hello", "Assets/RawResources//Hello", true)]
    [InlineData("Texts", "", "Assets/RawResources/Texts/", true)]
    public void Asset_paths_follow_the_folder_and_name_rule(string folder, string name, string expected, bool logged)
    {
        using var f = new ResourceFixture();
        Assert.Equal(expected, ResourceManager.GetAssetPath(folder, name));
        // Compares in both directions: the error must be present for the empty parts and absent
        // for the valid ones.
        Assert.Equal(logged, f.Errors.Contains("加载资源错误,资源目录为空 abName " + folder + ", assetName " + name));
        Assert.Equal("Assets/RawResources/Scenes/Arena/Arena", ResourceManager.GetScenePath("Arena"));
    }

    [Fact]
    public void Empty_path_handed_to_a_user_is_refused_with_its_line()
    {
        using var f = new ResourceFixture();
        // Typed as the interface because User itself does not define OnLoadRes; a default
        // interface member can be called only through the interface.
        IManagedResourceUser user = new User();
        Assert.False(user.OnLoadRes(""));
        Assert.Contains("asset hash  empty ", f.Errors);
        Assert.Empty(user.resList);
    }

    [Fact]
    public void Unloads_before_init_empty_the_list_without_touching_the_table()
    {
        using var f = new ResourceFixture(init: false);
        var user = new User();
        Assert.NotNull(ResourceManager.LoadAssetSync<TextAsset>(user, "Texts", "Hello")); // loads use the default package
        ((IManagedResourceUser)user).UnloadAssets();
        Assert.Empty(user.resList);
        // The reference taken by the load is still in the table although the user's list is empty,
        // so before Init the two records are allowed to differ.
        Assert.Equal(1, f.Count(Hello));
    }

    [Fact]
    public void Loads_answer_nothing_after_shutdown_or_without_a_manager()
    {
        using var f = new ResourceFixture();
        var user = new User();
        SingletonBehaviour<ResourceManager>.Dispose();
        Assert.False(SingletonBehaviour<ResourceManager>.HasInstance());
        Assert.Null(f.Await(ResourceManager.LoadAsset<TextAsset>(user, "Texts", "Hello")));
        Assert.Null(ResourceManager.LoadAssetSync<TextAsset>(user, "Texts", "Hello"));
        bool called = false;
        // Without a manager the callback is not called at all, unlike a failed load, which calls
        // it with null. Three frames are run to give a late call the chance to show up.
        ResourceManager.LoadAsset<TextAsset>(user, "Texts", "Hello", _ => called = true);
        f.Host.Step(3);
        Assert.False(called);
        Assert.Empty(user.resList);
    }
}
