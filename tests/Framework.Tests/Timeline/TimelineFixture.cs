using Engine;
using Platform.Timeline;

namespace Framework.Tests.Timeline;

/// <summary>Directors made from timeline texts, as templates carry them.</summary>
internal static class TimelineFixture
{
    /// <summary>A manual director on a new object playing <paramref name="json"/>, its graph built and not started.</summary>
    public static PlayableDirector Director(string json, string name = "director")
    {
        var so = new SceneObject(name);
        var director = so.AddComponent<PlayableDirector>();
        director.PlayOnAwake = false;
        director.TimeUpdateMode = DirectorUpdateMode.Manual;
        director.TimelineText = json;
        Assert.NotNull(director.PlayableAsset);
        director.RebuildGraph();
        return director;
    }

    public static void Bind(this PlayableDirector director, string trackName, EngineObject target) =>
        director.SetGenericBinding(director.PlayableAsset!.Tracks.First(t => t.Name == trackName), target);

    /// <summary>A detached template of an object with a director playing <paramref name="json"/>.</summary>
    public static ObjectTemplate Template(string name, string json)
    {
        using (SceneObject.BuildDetached())
        {
            var root = new SceneObject(name);
            root.AddComponent<PlayableDirector>().TimelineText = json;
            return new ObjectTemplate(root, name);
        }
    }
}
