using Engine;
using Platform.Timeline;

namespace FrameWork;

/// <summary>
/// Drives one timeline director by hand: the director's own clock is off and its graph moves only
/// by the steps given to <see cref="Update"/>. A player whose director is gone (destroyed, or taken
/// with "TimelineRoot" by a scene load) acts as one without a graph.
/// </summary>
public class TimelinePlayer
{
    public PlayableDirector? director;
    public SceneObject? gameObject;

    public float time { get; private set; }

    public float duration { get; private set; }

    public TimelinePlayer() { }

    private TimelinePlayer(PlayableDirector director)
    {
        this.director = director;
        gameObject = director.SceneObject;
    }

    public static TimelinePlayer? Create(SceneObject instance, Transform parent)
    {
        instance.Transform.SetParent(parent, false);
        instance.SetActive(false);
        var found = instance.GetComponent<PlayableDirector>();
        if (found == null) return null;
        var player = new TimelinePlayer(found);
        player.Init();
        return player;
    }

    private PlayableDirector? LiveDirector => director.Alive() ? director : null;

    public void Init()
    {
        var d = LiveDirector;
        if (d == null) return;
        d.PlayOnAwake = false;
        d.ExtrapolationMode = DirectorWrapMode.None;
        d.TimeUpdateMode = DirectorUpdateMode.Manual;
        d.Enabled = false;
        duration = (float)d.Duration;
        if (!d.PlayableGraph.IsValid()) d.RebuildGraph();
    }

    public void Play()
    {
        if (gameObject.Alive()) gameObject!.SetActive(true);
    }

    public void Update(float deltaTime)
    {
        var d = LiveDirector;
        if (d != null && d.PlayableGraph.IsValid()) d.PlayableGraph.Evaluate(deltaTime);
        time += deltaTime;
    }

    public void Stop()
    {
        var d = LiveDirector;
        if (d != null)
        {
            d.Stop();
            d.SceneObject.SetActive(false);
            d.Enabled = false;
        }
        time = 0f;
    }

    public void Reset()
    {
        var d = LiveDirector;
        if (d != null)
        {
            d.Time = 0d;
            d.SceneObject.SetActive(false);
        }
        time = 0f;
    }

    public void Destroy()
    {
        var obj = gameObject;
        director = null;
        if (obj.Alive()) EngineObject.Destroy(obj);
    }
}
