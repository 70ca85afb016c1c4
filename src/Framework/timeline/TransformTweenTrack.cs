/*
 * Tweens one bound transform on a timeline. A clip's CreatePlayable hands a start and an end
 * transform to its TransformTweenBehaviour, which refreshes its starting pose in PrepareFrame and
 * turns time into progress through a curve. The track's mixer reads those behaviours in
 * ProcessFrame, adds up their poses by weight and writes the sum to the bound transform. Weight
 * the clips leave over goes to the pose the transform had when the frame began. Object lists must
 * be set on the clips before their playables are created, because CreatePlayable is where they are
 * read.
 */
using System.Numerics;
using Engine;
using Platform.Timeline;

namespace Timeline;

/// <summary>Moves and turns the bound transform from a start to an end transform along a curve, blending clips by weight.</summary>
[TrackColor(0.855f, 0.8623f, 0.87f)]
[TrackClipType(typeof(TransformTweenClip))]
[TrackBindingType(typeof(Transform))]
public class TransformTweenTrack : TrackAsset, ITimelineBind
{
    /// <summary>
    /// DirectorSetor.BindGOs selects tracks by the ITimelineBind interface itself and does not read
    /// this value.
    /// </summary>
    public bool BindTweens() => true;

    public override Playable CreateTrackMixer(PlayableGraph graph, SceneObject owner, int inputCount) =>
        Playable.Create<TransformTweenMixerBehaviour>(graph, inputCount);

    public override void GatherProperties(PlayableDirector director) => base.GatherProperties(director);
}

public class TransformTweenClip : PlayableAsset, ITimelineGoList
{
    public TransformTweenBehaviour template = new();
    /// <summary>
    /// DirectorSetor.BindTween fills this reference and endLocation in the director under their
    /// ExposedName, so the names link the clip to its objects.
    /// </summary>
    public ExposedReference<Transform> startLocation = new();
    public ExposedReference<Transform> endLocation = new();

    [Transient] private SceneObject?[]? mListGoTars;

    public SceneObject?[]? ListGoTars
    {
        get => mListGoTars;
        set => mListGoTars = value;
    }

    public override ClipCaps clipCaps => ClipCaps.Blending;

    public override Playable CreatePlayable(PlayableGraph graph, SceneObject owner)
    {
        var playable = Playable.Create(graph, template);
        var behaviour = playable.GetBehaviour<TransformTweenBehaviour>()!;
        try
        {
            // A list of two or more objects takes the place of the exposed references: entry 0 is
            // the start, entry 1 the end. A null or shorter list falls back to resolving the
            // references.
            if (mListGoTars == null || mListGoTars.Length < 2)
            {
                behaviour.startLocation = startLocation.Resolve(graph.GetResolver());
                behaviour.endLocation = endLocation.Resolve(graph.GetResolver());
            }
            else
            {
                // A dead entry leaves the behaviour's field as it was and logs a warning. The two
                // ends are checked apart, so one can be set without the other.
                if (mListGoTars[0].Alive()) behaviour.startLocation = mListGoTars[0]!.Transform;
                else Log.Warning("NOGOTAR1");
                if (mListGoTars[1].Alive()) behaviour.endLocation = mListGoTars[1]!.Transform;
                else Log.Warning("NOGOTAR2");
            }
        }
        catch (Exception e)
        {
            // The playable is returned even after a failure; if that left no live end transform,
            // the mixer passes over the clip.
            Log.Error(e.ToString());
        }
        return playable;
    }
}

public class TransformTweenBehaviour : PlayableBehaviour
{
    public enum TweenType { Linear = 0, Deceleration = 1, Harmonic = 2, Custom = 3 }

    private const float k_RightAngleInRads = MathF.PI * 0.5f;
    private const string NotNormalised = "Custom Curve is not normalised.  Curve must start at 0,0 and end at 1,1.";

    public GameobjectType goType1;
    public Transform? startLocation;
    public GameobjectType goType2;
    public Transform? endLocation;
    public bool bSetStartRotation = true;
    public bool tweenPosition = true;
    public bool tweenRotation;
    public TweenType tweenType;
    public AnimationCurve customCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public Vector3 startingPosition;
    public Quaternion startingRotation = Quaternion.Identity;

    private AnimationCurve m_LinearCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    /// <summary>
    /// Leaves 0 with a slope of about 1.57 and arrives at 1 with slope 0, so the motion starts fast
    /// and eases out.
    /// </summary>
    private AnimationCurve m_DecelerationCurve = new(
        new Keyframe(0f, 0f, -k_RightAngleInRads, k_RightAngleInRads),
        new Keyframe(1f, 1f, 0f, 0f));
    private AnimationCurve m_HarmonicCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    public override void PrepareFrame(Playable playable, FrameData info)
    {
        // With a live start transform the pose is read again on each prepared frame, so the tween
        // follows a start that moves. Without one the stored pose is kept, which lets the pose
        // captured by the mixer last.
        if (!startLocation.Alive()) return;
        startingPosition = startLocation!.Position;
        startingRotation = startLocation.Rotation;
    }

    public float EvaluateCurrentCurve(float time)
    {
        // A custom curve with wrong end points gives progress 0, which holds the clip at its
        // starting pose rather than letting it jump.
        if (tweenType == TweenType.Custom && !IsCustomCurveNormalised())
        {
            Log.Error(NotNormalised);
            return 0f;
        }
        return tweenType switch
        {
            TweenType.Linear => m_LinearCurve.Evaluate(time),
            TweenType.Deceleration => m_DecelerationCurve.Evaluate(time),
            TweenType.Harmonic => m_HarmonicCurve.Evaluate(time),
            _ => customCurve.Evaluate(time),
        };
    }

    private bool IsCustomCurveNormalised()
    {
        // Guards the key lookups below. Just the first and last keys are compared, so a curve may
        // overshoot in between; the mixer clamps progress to 0..1.
        if (customCurve == null || customCurve.Length == 0) return false;
        var first = customCurve.Keys[0];
        var last = customCurve.Keys[^1];
        return FrameWork.Vector.Approximately(first.Time, 0f) && FrameWork.Vector.Approximately(first.Value, 0f)
            && FrameWork.Vector.Approximately(last.Time, 1f) && FrameWork.Vector.Approximately(last.Value, 1f);
    }
}

public class TransformTweenMixerBehaviour : PlayableBehaviour
{
    /// <summary>
    /// Turns true after the first frame that had a live bound transform. Until then, clips without
    /// a live start take the bound pose as their own.
    /// </summary>
    private bool m_FirstFrameHappened;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (playerData is not Transform bound || !bound.IsAlive) return;
        // Both are read before the loop because the loop may turn the transform, and the blend
        // needs the pose from before that.
        Vector3 p0 = bound.Position;
        Quaternion r0 = bound.Rotation;
        Vector3 positionSum = Vector3.Zero;
        float wp = 0f, wr = 0f;
        Quaternion q = new(0f, 0f, 0f, 0f);
        bool rotationUsed = false;
        int count = playable.GetInputCount();
        for (int i = 0; i < count; i++)
        {
            var input = playable.GetInput(i);
            var b = input?.GetBehaviour<TransformTweenBehaviour>();
            if (input == null || b == null || !b.endLocation.Alive()) continue;
            float w = playable.GetInputWeight(i);
            // Done for all clips with a live end on the first frame, whatever their weight, so a
            // clip that begins later still starts from the pose the transform had at that first
            // frame.
            if (!m_FirstFrameHappened && !b.startLocation.Alive())
            {
                b.startingPosition = p0;
                b.startingRotation = r0;
            }
            double duration = input.GetDuration();
            // A clip of zero duration is evaluated at 0 instead of dividing by zero; at 1.5 s of 3
            // s the curve is evaluated at 0.5.
            float progress = b.EvaluateCurrentCurve(duration > 0d ? (float)(input.GetTime() / duration) : 0f);
            var end = b.endLocation!;
            if (b.tweenPosition)
            {
                wp += w;
                positionSum += w * Vector3.Lerp(b.startingPosition, end.Position, MathUtil.Clamp01(progress));
            }
            if (b.tweenRotation)
            {
                var r = Normalize(NormalizedLerp(b.startingRotation, end.Rotation, MathUtil.Clamp01(progress)));
                // A quaternion and its negative are the same rotation, so the sign is matched to
                // the sum; otherwise two similar rotations could cancel out. For the first clip
                // the sum is zero and nothing flips.
                if (Quaternion.Dot(q, r) < 0f) r = Quaternion.Negate(r);
                q = new Quaternion(q.X + w * r.X, q.Y + w * r.Y, q.Z + w * r.Z, q.W + w * r.W);
                wr += w;
                rotationUsed = true;
            }
            else if (b.bSetStartRotation && b.startLocation.Alive())
            {
                // Clearing the flag makes this a single turn per behaviour, to face from start to
                // end. If another clip tweens rotation in the same frame, the blended rotation
                // written after the loop replaces it.
                b.bSetStartRotation = false;
                bound.Rotation = MathUtil.LookRotation(end.Position - b.startLocation!.Position);
            }
        }
        // Leftover weight keeps the old position: one clip at x = 4 with weight 0.25 and the
        // transform at x = 8 gives 1 + 6 = 7. With no contributing clip the position is unchanged.
        bound.Position = positionSum + p0 * (1f - wp);
        if (rotationUsed)
        {
            float rest = 1f - wr;
            bound.Rotation = new Quaternion(q.X + r0.X * rest, q.Y + r0.Y * rest, q.Z + r0.Z * rest, q.W + r0.W * rest);
        }
        m_FirstFrameHappened = true;
    }

    public override void OnPlayableDestroy(Playable playable) => m_FirstFrameHappened = false;

    // Linear per component, then normalised, taking the shorter way round.
    private static Quaternion NormalizedLerp(Quaternion a, Quaternion b, float t)
    {
        // Negating one end when the dot product is negative keeps the interpolation on the shorter
        // arc.
        if (Quaternion.Dot(a, b) < 0f) b = Quaternion.Negate(b);
        return Normalize(new Quaternion(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t));
    }

    private static Quaternion Normalize(Quaternion q)
    {
        float magnitude = MathF.Sqrt(q.X * q.X + q.Y * q.Y + q.Z * q.Z + q.W * q.W);
        if (magnitude > 0f) return new Quaternion(q.X / magnitude, q.Y / magnitude, q.Z / magnitude, q.W / magnitude);
        Log.Warning("Cannot normalize a quaternion with zero magnitude.");
        return Quaternion.Identity;
    }
}
