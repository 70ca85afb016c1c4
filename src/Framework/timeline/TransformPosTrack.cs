/*
 * Moves the bound transform to a start pose a single time. The clip resolves its start transform
 * when the graph is built, the behaviour samples that transform's pose while preparing a frame,
 * and the mixer copies the chosen parts from its first input and then latches. The sample has to
 * be taken before the mixer's first write, or the values already stored in the behaviour are used.
 */
using System.Numerics;
using Engine;
using Platform.Timeline;

namespace Timeline;

/// <summary>Snaps the bound transform once to the pose of its first clip's start transform.</summary>
[TrackColor(0.855f, 0.8623f, 0.87f)]
[TrackClipType(typeof(TransformPosClip))]
[TrackBindingType(typeof(Transform))]
public class TransformPosTrack : TrackAsset
{
    public override Playable CreateTrackMixer(PlayableGraph graph, SceneObject owner, int inputCount) =>
        Playable.Create<TransformPosMixerBehaviour>(graph, inputCount);

    public override void GatherProperties(PlayableDirector director)
    {
        Log.Info("GatherProperties");
        base.GatherProperties(director);
    }
}

public class TransformPosClip : PlayableAsset
{
    public TransformPosBehaviour template = new();
    public ExposedReference<Transform> startLocation = new();

    public override ClipCaps clipCaps => ClipCaps.Blending;

    public override Playable CreatePlayable(PlayableGraph graph, SceneObject owner)
    {
        Log.Info("CreatePlayable");
        var playable = Playable.Create(graph, template);
        playable.GetBehaviour<TransformPosBehaviour>()!.startLocation = startLocation.Resolve(graph.GetResolver());
        return playable;
    }
}

public class TransformPosBehaviour : PlayableBehaviour
{
    public Transform? startLocation;
    /// <summary>
    /// These three flags choose what the mixer writes; by default only the position is applied.
    /// </summary>
    public bool bPosition = true;
    public bool bRotation;
    public bool bScale;
    public Vector3 startingPosition;
    public Vector3 startingRotation;
    public Vector3 startingScale;

    public override void PrepareFrame(Playable playable, FrameData info)
    {
        // Without a live start transform the stored starting values stay, and the mixer still
        // applies them.
        if (!startLocation.Alive()) return;
        startingPosition = startLocation!.Position;
        var e = startLocation.EulerAngles;
        startingRotation = new Vector3(Wrap360(e.X), Wrap360(e.Y), Wrap360(e.Z));
        startingScale = startLocation.LocalScale;
    }

    /// <summary>
    /// Brings an angle into one positive turn: -90 becomes 270 and 725 becomes 5. The remainder
    /// keeps the sign of its input, hence the added turn for negatives.
    /// </summary>
    private static float Wrap360(float degrees)
    {
        float d = degrees % 360f;
        return d < 0f ? d + 360f : d;
    }
}

public class TransformPosMixerBehaviour : PlayableBehaviour
{
    private bool m_FirstFrameHappened;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (m_FirstFrameHappened) return;
        // Returns without latching, so a target that is bound later still gets its snap.
        if (playerData is not Transform bound || !bound.IsAlive) return;
        // Only input 0 is read, and its weight is not consulted; further clips on the track have
        // no effect.
        var input = playable.GetInputCount() > 0 ? playable.GetInput(0)?.GetBehaviour<TransformPosBehaviour>() : null;
        if (input != null)
        {
            if (input.bPosition) bound.Position = input.startingPosition;
            if (input.bRotation) bound.Rotation = MathUtil.FromEuler(input.startingRotation);
            if (input.bScale) bound.LocalScale = input.startingScale;
        }
        // Latches even when there was no input to copy, so later frames leave the transform free
        // to move.
        m_FirstFrameHappened = true;
    }

    public override void OnPlayableDestroy(Playable playable) => m_FirstFrameHappened = false;
}
