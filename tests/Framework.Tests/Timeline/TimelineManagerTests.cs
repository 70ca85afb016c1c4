/*
 * Drives the timeline manager and its players on a headless host, with templates served from a
 * table of test assets. A load does not finish inside LoadTimeline, so the tests install the
 * assets, load, step the host and only then expect a player. The last test leaves the manager out
 * and builds a player directly under its own root, to check how its time relates to the director's
 * and what still works once that director is destroyed.
 */
using Engine;
using Engine.Hosting;
using Framework.Tests.Resources;
using Framework.Tests.Support;
using FrameWork;
using Platform.Timeline;

namespace Framework.Tests.Timeline;

public class TimelineManagerTests
{
    private const string Json = """{ "name": "hit", "tracks": [ { "type": "PlayableTrack", "name": "T", "clips": [] } ], "duration": 2 }""";

    /// <summary>
    /// Each pair names one asset: the Effects segment drops out wherever it stands, so
    /// Battle/Effects/Hit also reaches Timelines/Battle/Hit.
    /// </summary>
    [Theory]
    [InlineData("Effects/Battle/Hit", "Battle/Hit")]
    [InlineData("Battle/Hit", "Effects/Battle/Hit")]
    [InlineData("Battle/Effects/Hit", "Battle/Hit")]
    public void A_path_with_and_without_Effects_loads_once_and_shares_one_player_under_the_root(string first, string second)
    {
        using var host = new HeadlessHost(0.1f);
        TestAssets.Install();
        TestAssets.ByPath["Assets/RawResources/Timelines/Battle/Hit"] = TimelineFixture.Template("Hit", Json);
        var manager = TimelineManager.instance;
        manager.LoadTimeline(first);
        manager.LoadTimeline(second);
        // The load is still pending here, so there is no player to hand out yet.
        Assert.Null(manager.PlayTimeline(first));
        host.Step(3);
        var player = manager.PlayTimeline(second);
        Assert.NotNull(player);
        Assert.Same(player, manager.PlayTimeline(first));
        // The second LoadTimeline came before the first had finished, so a single request shows
        // that it joined the load in flight.
        Assert.Equal(1, TestAssets.Requests.Count(r => r.Folder == "Timelines"));
        var root = SceneObject.Find("TimelineRoot")!;
        Assert.Equal(1, root.Transform.ChildCount);
        Assert.True(player!.gameObject!.ActiveSelf);
        Assert.Equal(2f, player.duration);
        Assert.False(player.director!.Enabled);
        Assert.Equal(DirectorUpdateMode.Manual, player.director.TimeUpdateMode);
        Assert.True(player.director.PlayableGraph.IsValid());
    }

    [Fact]
    public void A_failed_load_is_logged_once_and_not_retried_until_reset_after_which_a_second_copy_is_made()
    {
        using var host = new HeadlessHost(0.1f);
        using var log = new LogCapture();
        TestAssets.Install();
        var manager = TimelineManager.instance;
        manager.LoadTimeline("Missing");
        host.Step(3);
        // This spelling resolves to the path that has already failed, so it adds neither an error
        // nor a request.
        manager.LoadTimeline("Effects/Missing");
        host.Step(3);
        Assert.Single(log.TextsOf(LogType.Error), "load fail, path = Missing");
        Assert.Equal(1, TestAssets.Requests.Count(r => r.Name == "Missing"));
        Assert.Null(manager.PlayTimeline("Missing"));

        TestAssets.ByPath["Assets/RawResources/Timelines/Hit"] = TimelineFixture.Template("Hit", Json);
        manager.LoadTimeline("Hit");
        host.Step(3);
        // Reset makes the manager forget its player but leaves the object in the scene, so loading
        // Hit again gives the root a second child.
        manager.Reset();
        Assert.Null(manager.PlayTimeline("Hit"));
        manager.LoadTimeline("Hit");
        host.Step(3);
        Assert.NotNull(manager.PlayTimeline("Hit"));
        Assert.Equal(2, SceneObject.Find("TimelineRoot")!.Transform.ChildCount);
    }

    [Fact]
    public void A_player_advances_time_only_through_update_and_one_whose_director_is_gone_acts_as_without_graph()
    {
        using var host = new HeadlessHost(0.1f);
        var root = new SceneObject("TimelineRoot");
        var player = TimelinePlayer.Create(TimelineFixture.Template("Hit", Json).Instantiate(), root.Transform)!;
        Assert.False(player.gameObject!.ActiveSelf);
        player.Play();
        player.Update(0.5f);
        Assert.Equal(0.5f, player.time);
        Assert.Equal(0.5, player.director!.Time, 6);
        player.Stop();
        Assert.Equal(0f, player.time);
        Assert.False(player.gameObject.ActiveSelf);
        // While stopped, Update moves the player's own time to 0.5 but leaves the director at 0,
        // and the next Play keeps that 0.5.
        player.Update(0.5f);
        Assert.Equal(0.5f, player.time);
        Assert.Equal(0d, player.director.Time);
        player.Play();
        Assert.Equal(0.5f, player.time);

        // A scene load (here: destroying the root) takes the director with it.
        EngineObject.Destroy(root);
        // The step lets the destroy go through. The calls below must then run without a director,
        // and Reset must still bring the time to 0.
        host.Step();
        player.Update(0.25f);
        player.Play();
        player.Reset();
        Assert.Equal(0f, player.time);
        player.Update(0.25f);
        player.Stop();
        player.Destroy();
        player.Update(0.25f);
        player.Play();
        player.Reset();
        Assert.Equal(0f, player.time);
        Assert.Null(TimelinePlayer.Create(new SceneObject("no director"), new SceneObject("parent").Transform));
    }
}
