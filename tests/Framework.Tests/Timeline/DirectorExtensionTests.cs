/*
 * Checks the extension methods that look up tracks, clips and playable assets on a director by
 * type. One timeline with known counts serves the whole test, so each expected number can be read
 * off its JSON.
 */
using Engine.Hosting;
using Platform.Timeline;
using Timeline;

namespace Framework.Tests.Timeline;

public class DirectorExtensionTests
{
    /// <summary>
    /// Three tracks and three clips: A1 holds one clip, the muted L two, and A2 none.
    /// </summary>
    private const string Json = """
        { "tracks": [
            { "type": "BAnimatorTrack", "name": "A1", "clips": [ { "type": "BAnimatorClip", "start": 0, "duration": 1 } ] },
            { "type": "LightControlTrack", "name": "L", "muted": true, "clips": [
                { "type": "LightControlClip", "start": 0, "duration": 1 }, { "type": "LightControlClip", "start": 1, "duration": 1 } ] },
            { "type": "BAnimatorTrack", "name": "A2" } ] }
        """;

    [Fact]
    public void Look_ups_follow_output_order_append_and_honour_the_mute_flag_only_when_asked()
    {
        using var host = new HeadlessHost(0.1f);
        var director = TimelineFixture.Director(Json);
        Assert.Equal("A1", director.GetTrack<BAnimatorTrack>()!.Name);
        var tracks = new List<BAnimatorTrack>();
        director.GetTracks(tracks);
        Assert.Equal(new[] { "A1", "A2" }, tracks.Select(t => t.Name));
        var clips = new List<LightControlClip>();
        director.GetClips(clips);
        // The second call adds to the same list instead of clearing it: 2 + 2 = 4.
        director.GetClips(clips);
        Assert.Equal(4, clips.Count);
        var playables = new List<LightControlClip>();
        director.GetPlayable(playables);
        Assert.Equal(2, playables.Count);
        var assets = new List<PlayableAsset>();
        director.GetPlayable(assets);
        // PlayableAsset matches tracks and clips alike, so the count is 3 + 3.
        Assert.Equal(6, assets.Count);
        // The argument says whether muted tracks count. L is muted and so is found only with true.
        Assert.True(director.HasTrack<LightControlTrack>(true));
        Assert.False(director.HasTrack<LightControlTrack>(false));
        Assert.True(director.HasTrack<BAnimatorTrack>(false));
        Assert.NotNull(director.GetClip<BAnimatorClip>());
        // The look-ups accept a null director, and GetClips a null list with it: they return null
        // or false, or do nothing.
        PlayableDirector? none = null;
        Assert.Null(none.GetTrack<TrackAsset>());
        none.GetClips<LightControlClip>(null);
        Assert.False(none.HasTrack<TrackAsset>(true));
    }
}
