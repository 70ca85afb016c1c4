/*
 * Supplies timeline pieces whose only effect is to log the hooks they receive, plus helpers that
 * assemble them for tests. The helpers put a shared CallLog on clips and tracks; when
 * ManualDirector rebuilds the graph, CreatePlayable and CreateTrackMixer pass that log and a tag
 * on to new RecordingBehaviour instances, which write to it from then on. Tags and logs are
 * therefore read at build time, and changing them on a clip or track later does not reach
 * behaviours that already exist.
 */
using Engine;
using Platform.Timeline;

namespace Platform.Tests.Timeline;

/// <summary>A clip and a track whose behaviours write every hook they get into one shared log.</summary>
public sealed class RecordingClip : PlayableAsset
{
    public string Tag = string.Empty;
    public bool Blends;

    [Transient] public CallLog? Log;

    /// <summary>
    /// Decides whether the clip's weight may ramp: without Blending an ease-in has no effect and
    /// the clip keeps full weight.
    /// </summary>
    public override ClipCaps clipCaps => Blends ? ClipCaps.Blending : ClipCaps.None;

    public override Playable CreatePlayable(PlayableGraph graph, SceneObject owner) =>
        Playable.Create(graph, new RecordingBehaviour { Tag = Tag, Log = Log });
}

[TrackClipType(typeof(RecordingClip))]
public sealed class RecordingTrack : TrackAsset
{
    [Transient] public CallLog? Log;

    /// <summary>
    /// The "mix" prefix keeps a mixer's lines apart from those of clips, so track "A" logs as
    /// "mixA". Passing inputCount gives the playable that many inputs.
    /// </summary>
    public override Playable CreateTrackMixer(PlayableGraph graph, SceneObject owner, int inputCount) =>
        Playable.Create(graph, new RecordingBehaviour { Tag = "mix" + Name, Log = Log, IsMixer = true }, inputCount);
}

public sealed class RecordingBehaviour : PlayableBehaviour
{
    public string Tag = string.Empty;
    public bool IsMixer;
    public CallLog? Log;
    public Action<Playable>? OnPlay;
    /// <summary>
    /// Throws on each PrepareFrame while set, after the prepare line has been written.
    /// </summary>
    public bool ThrowInPrepare;

    /// <summary>
    /// Lines have the form "tag hook details", which the tests compare literally; without a log
    /// they are dropped.
    /// </summary>
    private void Write(string line) => Log?.Add(Tag + " " + line);

    /// <summary>
    /// A mixer also reports its input count and the tag of input 0, which reveals whether inputs
    /// were connected before this hook; "-" stands for a missing input or one with another
    /// behaviour.
    /// </summary>
    public override void OnPlayableCreate(Playable playable) =>
        Write(IsMixer ? $"create inputs={playable.GetInputCount()} first={(playable.GetInput(0)?.GetBehaviour<RecordingBehaviour>()?.Tag ?? "-")}" : "create");
    public override void OnPlayableDestroy(Playable playable) => Write("destroy");
    public override void OnGraphStart(Playable playable) => Write("graphStart");
    public override void OnGraphStop(Playable playable) => Write("graphStop");

    public override void OnBehaviourPlay(Playable playable, FrameData info)
    {
        // Written before the callback, so the play line is there even when the callback throws.
        Write("play");
        OnPlay?.Invoke(playable);
    }

    /// <summary>
    /// Logs two states because they can differ: a paused graph gives effective=Paused with
    /// own=Playing, a clip that has ended gives Paused for both.
    /// </summary>
    public override void OnBehaviourPause(Playable playable, FrameData info) =>
        Write($"pause effective={info.EffectivePlayState} own={playable.GetPlayState()}");

    public override void PrepareFrame(Playable playable, FrameData info)
    {
        // Two decimals at most, which hides the rounding error of summed float steps: three steps
        // of 0.1f still print as 0.3.
        Write($"prepare t={playable.GetTime():0.##}");
        if (ThrowInPrepare) throw new InvalidOperationException("prepare failed");
    }

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData) =>
        Write($"process bound={(playerData as EngineObject)?.Name ?? "-"}");
}

/// <summary>The shared log (a list field would be copied with each behaviour's template).</summary>
public sealed class CallLog : List<string> { }

internal static class RecordingTimeline
{
    /// <summary>
    /// The third number is a length, not an end: start 0.1 with duration 0.9 ends at 1. The
    /// returned clip lets callers set easing or reach the asset.
    /// </summary>
    public static TimelineClip AddRecording(this RecordingTrack track, string tag, double start, double duration, CallLog log, bool blends = false)
    {
        var asset = new RecordingClip { Tag = tag, Log = log, Blends = blends, Name = tag };
        return track.AddClip(asset, start, duration);
    }

    public static RecordingTrack AddRecordingTrack(this TimelineAsset timeline, string name, CallLog log)
    {
        var track = timeline.CreateTrack<RecordingTrack>(name);
        track.Log = log;
        return track;
    }

    /// <summary>A director in manual mode on a new object, playing <paramref name="timeline"/>, graph built, not started.</summary>
    public static PlayableDirector ManualDirector(TimelineAsset timeline, string name = "director")
    {
        var so = new SceneObject(name);
        var director = so.AddComponent<PlayableDirector>();
        // Automatic play is off and the mode is manual before the asset is assigned, so time moves
        // only when a test asks for it.
        director.PlayOnAwake = false;
        director.TimeUpdateMode = DirectorUpdateMode.Manual;
        director.PlayableAsset = timeline;
        // Built here so that tests can read the creation lines and reach PlayableGraph before the
        // first evaluation.
        director.RebuildGraph();
        return director;
    }
}
