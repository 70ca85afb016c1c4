/*
 * Setup builds one shared timeline and a playing director per scene object, then copies the
 * behaviours out of each director's graph into two flat arrays. FlatArray calls those same
 * behaviour instances directly, and Graph reaches them through each director's graph, so the
 * difference between the two results is the cost of the graph. Both walk the same stretch of about
 * 10 seconds. The arrays rely on the order in which a graph lists its playables, because FlatArray
 * finds a track's clip by index arithmetic alone.
 */
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Platform.Timeline;

namespace Engine.Bench;

/// <summary>
/// 50 directors of 8 tracks with 6 back-to-back clips each, evaluated 600 times at 1/60 s, against
/// the same frame preparation and processing callbacks called from a flat array (the playing clip and
/// the mixer of every track, as the graph calls them).
/// </summary>
[MemoryDiagnoser]
public class TimelineGraphBench
{
    private const int Directors = 50;
    private const int Tracks = 8;
    private const int Clips = 6;
    private const int Steps = 600;
    private const float Step = 1f / 60f;
    /// <summary>
    /// The whole run divided by the clips of a track: 600 steps of 1/60 s are about 10 s, so each
    /// of the 6 clips lasts about 1.667 s, or 100 steps.
    /// </summary>
    private const double ClipLength = Steps * (double)Step / Clips;

    private HeadlessHost? _host;
    private PlayableDirector[] _directors = Array.Empty<PlayableDirector>();
    // Held as the base type, as any dispatcher of callbacks holds them.
    private PlayableBehaviour[] _clipBehaviours = Array.Empty<PlayableBehaviour>();
    private PlayableBehaviour[] _mixerBehaviours = Array.Empty<PlayableBehaviour>();
    /// <summary>
    /// Only fills the playable parameter in FlatArray; CountingBehaviour never reads it.
    /// </summary>
    private Playable _dummy = null!;

    public sealed class CountingBehaviour : PlayableBehaviour
    {
        /// <summary>
        /// Both callbacks add to this field, so every call has a small, equal effect whichever
        /// benchmark makes it.
        /// </summary>
        public double Sum;

        public override void PrepareFrame(Playable playable, FrameData info) => Sum += info.Weight;

        public override void ProcessFrame(Playable playable, FrameData info, object? playerData) => Sum += info.DeltaTime;
    }

    public sealed class CountingClip : PlayableAsset
    {
        public override Playable CreatePlayable(PlayableGraph graph, SceneObject owner) => Playable.Create<CountingBehaviour>(graph);
    }

    public sealed class CountingTrack : TrackAsset
    {
        public override Playable CreateTrackMixer(PlayableGraph graph, SceneObject owner, int inputCount) =>
            Playable.Create<CountingBehaviour>(graph, inputCount);
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(Step);
        var timeline = new TimelineAsset { Name = "bench" };
        for (int t = 0; t < Tracks; t++)
        {
            var track = timeline.CreateTrack<CountingTrack>("track" + t);
            // Each clip starts where the previous one ends, which lets FlatArray work out the
            // playing clip from the step number.
            for (int c = 0; c < Clips; c++) track.CreateClip<CountingClip>(c * ClipLength, ClipLength);
        }
        _directors = new PlayableDirector[Directors];
        var clips = new List<PlayableBehaviour>();
        var mixers = new List<PlayableBehaviour>();
        for (int d = 0; d < Directors; d++)
        {
            var director = new SceneObject("director" + d).AddComponent<PlayableDirector>();
            director.PlayOnAwake = false;
            // Time is moved by the Evaluate calls in Graph.
            director.TimeUpdateMode = DirectorUpdateMode.Manual;
            director.PlayableAsset = timeline;
            // The graph has to exist before its playables are collected below.
            director.RebuildGraph();
            director.Play();
            _directors[d] = director;
            foreach (var p in director.PlayableGraph.Playables)
            {
                var b = p.GetBehaviour<CountingBehaviour>()!;
                // A playable with a clip goes to the clip array and any other counts as a track
                // mixer; both lists keep the graph's own order.
                if (p.Clip != null) clips.Add(b);
                else mixers.Add(b);
            }
        }
        _clipBehaviours = clips.ToArray();
        _mixerBehaviours = mixers.ToArray();
        _dummy = _directors[0].PlayableGraph.Playables[0];
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Baseline = true)]
    public void FlatArray()
    {
        var info = new FrameData(Step, 1f, PlayState.Playing);
        for (int s = 0; s < Steps; s++)
        {
            // Uses the time after the step, as Graph advances before evaluating. Step s = 150
            // gives 151 / 100, so clip 1; the last step gives about 6, which Math.Min holds at 5,
            // the last valid index.
            int active = Math.Min(Clips - 1, (int)((s + 1) * (double)Step / ClipLength));
            for (int m = 0; m < _mixerBehaviours.Length; m++)
            {
                var clip = _clipBehaviours[m * Clips + active];
                clip.PrepareFrame(_dummy, info);
                _mixerBehaviours[m].PrepareFrame(_dummy, info);
            }
            // A second pass, so every PrepareFrame of a step comes before the first ProcessFrame.
            for (int m = 0; m < _mixerBehaviours.Length; m++)
            {
                var clip = _clipBehaviours[m * Clips + active];
                clip.ProcessFrame(_dummy, info, null);
                _mixerBehaviours[m].ProcessFrame(_dummy, info, null);
            }
        }
    }

    [Benchmark]
    public void Graph()
    {
        // Rewinds the directors, since the previous invocation left them at the end of the
        // timeline.
        foreach (var d in _directors) d.Time = 0d;
        for (int s = 0; s < Steps; s++)
            foreach (var d in _directors) d.PlayableGraph.Evaluate(Step);
    }
}
