/*
 * Applies a clip's binding records when the clip starts: it asks the clip for the list held for
 * this behaviour's own director and sends each record to a method picked by its playable type.
 * Camera records set follow and look-at targets, particle records rebind a particle asset, and
 * track records set the director's generic binding. The target is either the object stored in the
 * record or one looked up through FindById, which yields an object only for the main camera. The
 * clip fills in the clip and director fields right after creating the playable, and playing relies
 * on both.
 */
using Engine;
using Engine.Rendering;
using Platform.CameraRig;
using Platform.Timeline;

namespace Timeline;

/// <summary>Applies its clip's binding records, in list order, each time the clip starts playing.</summary>
public class TLBinderBehavior : PlayableBehaviour
{
    public TLBinderClip? clip;

    /// <summary>
    /// Kept per behaviour because the clip's own director field changes with each graph build; with
    /// a null or dead one, BindersOf gives null and nothing is applied.
    /// </summary>
    [Transient] internal PlayableDirector? director;

    public override void OnBehaviourPlay(Playable playable, FrameData info)
    {
        if (clip == null) return;
        var binders = clip.BindersOf(director);
        if (binders == null) return;
        foreach (var binder in binders)
        {
            if (binder == null) continue;
            // Playable types without a case, such as AudioPlayable or Animation, pass through
            // without a log.
            switch (binder.playableType)
            {
                case EBinderPlayable.VirtualCamera:
                    BindVirtualCamera(binder);
                    break;
                case EBinderPlayable.CameraBrain:
                    Log.Error("CameraBrain Binder Not Completed yet");
                    break;
                case EBinderPlayable.ParticlePlayable:
                    BindParticle(binder);
                    break;
                case EBinderPlayable.TimelineTrack:
                    BindTrack(binder);
                    break;
            }
        }
    }

    /// <summary>
    /// The id only gates the lookup: 0 gives null, and any other value leads to the same result for
    /// a given kind. Callers pass a null result on as the new target, so for a camera an unresolved
    /// kind clears Follow and LookAt.
    /// </summary>
    internal static EngineObject? FindById(EBinderTarget kind, int id, Type wanted)
    {
        if (id == 0) return null;
        switch (kind)
        {
            case EBinderTarget.WorldTarget:
            case EBinderTarget.Transform:
            case EBinderTarget.GameObject:
                Log.Error(string.Format("bindId查找{0}比较消耗性能，暂未实现", kind));
                return null;
            case EBinderTarget.MainCamera:
                var main = Camera.Main;
                if (main == null) return null;
                // The wanted type picks the form of the answer: the node itself for SceneObject,
                // otherwise that component on the camera's node, which is null when the node lacks
                // it.
                return wanted == typeof(SceneObject) ? main.SceneObject : main.SceneObject.GetComponent(wanted);
            case EBinderTarget.Particle:
                Log.Error("粒子特效暂不支持id绑定");
                return null;
            default:
                return null;
        }
    }

    /// <summary>
    /// On false, target may be null despite its non-null type, so callers use it only in the true
    /// branch. A bindId of 0 counts as not set.
    /// </summary>
    private static bool IsValidId(TLBinder binder, out BinderComponent target)
    {
        target = (binder.binderTarget as BinderComponent)!;
        return target != null && target.bindId != 0;
    }

    private static Transform? TransformById(TLBinder binder, BinderComponent target) =>
        FindById(binder.binderType, target.bindId, typeof(Transform)) as Transform;

    private static void BindVirtualCamera(TLBinder binder)
    {
        // The record may hold the virtual camera itself, its node or its transform; the last two
        // are searched on that one node.
        var camera = binder.bindTo switch
        {
            VirtualCamera vc => vc,
            SceneObject so => so.GetComponent<VirtualCamera>(),
            Transform t => t.SceneObject.GetComponent<VirtualCamera>(),
            _ => null,
        };
        if (camera == null)
        {
            Log.Warning("binder 绑定的虚拟相机错误");
            return;
        }
        if (binder.bindEvent == 0)
        {
            Log.Warning("虚拟相机绑定的操作对象为空");
            return;
        }
        // A selected target must be a Transform; anything else leaves the camera's current Follow
        // in place. In id mode the lookup result is written even when it is null.
        if (binder.targetType == BindTargetType.Selected)
        {
            if (binder.binderTarget is Transform follow) camera.Follow = follow;
            else Log.Warning("虚拟相机绑定器Follow绑定的对象错误。");
        }
        else if (IsValidId(binder, out var target)) camera.Follow = TransformById(binder, target);
        else Log.Warning("虚拟相机绑定器Follow绑定的对象ID错误");

        if (binder.targetType == BindTargetType.Selected)
        {
            if (binder.binderTarget is Transform lookAt) camera.LookAt = lookAt;
            else Log.Warning("虚拟相机绑定器绑定的对象错误。");
        }
        else if (IsValidId(binder, out var target)) camera.LookAt = TransformById(binder, target);
        else Log.Warning("虚拟相机绑定器Follow绑定的对象ID错误");
    }

    private void BindParticle(TLBinder binder)
    {
        if (binder.bindTo is not ParticalAsset asset)
        {
            Log.Warning("binder 绑定的ParticalAsset错误");
            return;
        }
        switch ((ParticleBindType)binder.bindEvent)
        {
            case ParticleBindType.CloseTime:
                Log.Warning("粒子特效绑定参数类型CloseTime暂不支持");
                return;
            case ParticleBindType.None:
                Log.Warning("粒子特效绑定参数类型错误(当前为None)");
                return;
            // The guarded case has to stand first, because the plain TargetTransform case below
            // takes the remaining target types, None included.
            case ParticleBindType.TargetTransform when binder.targetType == BindTargetType.Selected:
            {
                var t = binder.binderTarget as Transform;
                if (t == null) Log.Warning("粒子特效TargetTransform绑定的对象错误。");
                // The warning does not end the case: a target that is no Transform is still handed
                // to Rebind, as null.
                if (director != null) asset.Rebind(t, director);
                return;
            }
            case ParticleBindType.TargetTransform:
                RebindFollowedById(binder, asset, "粒子特效TargetTransform绑定的对象ID错误");
                return;
            case ParticleBindType.Particle when binder.targetType == BindTargetType.Selected:
            {
                var p = binder.binderTarget switch
                {
                    ParticleSystem ps => ps,
                    SceneObject so => so.GetComponent<ParticleSystem>(),
                    Transform tr => tr.SceneObject.GetComponent<ParticleSystem>(),
                    _ => null,
                };
                if (p == null) Log.Warning("粒子特效Particle绑定的对象错误。");
                if (director != null) asset.Rebind(p, director);
                return;
            }
            case ParticleBindType.Particle:
                // An id names a node, not an effect: the effect follows it.
                RebindFollowedById(binder, asset, "粒子特效Particle绑定的对象ID错误");
                return;
        }
    }

    /// <summary>
    /// Shared by both id cases of BindParticle, which differ only in the warning text. What is
    /// handed to the asset is a Transform, never a particle system.
    /// </summary>
    private void RebindFollowedById(TLBinder binder, ParticalAsset asset, string invalidIdWarning)
    {
        if (!IsValidId(binder, out var target))
        {
            Log.Warning(invalidIdWarning);
            return;
        }
        if (director != null) asset.Rebind(TransformById(binder, target), director);
    }

    private void BindTrack(TLBinder binder)
    {
        if (binder.bindTo is not TrackAsset track || director == null) return;
        // Virtual-camera tracks are settled before the record's target is looked at: they bind to
        // the brain on the main camera whatever the target type says.
        if (track is VirtualCameraTrack)
        {
            var main = Camera.Main;
            if (main == null)
            {
                Log.Warning("no camera brain found to bind the virtual-camera track: there is no main camera");
                return;
            }
            // A brain added here stays on the camera after the clip ends, so later records and
            // clips find it instead of adding a second one.
            var brain = main.SceneObject.GetComponent<CameraBrain>() ?? main.SceneObject.AddComponent<CameraBrain>();
            brain.Enabled = true;
            director.SetGenericBinding(track, brain);
            return;
        }
        var outputType = track.OutputType;
        // Without an output type there is nothing to convert the target to, so the track's binding
        // is left as it was.
        if (outputType == null) return;
        switch (binder.targetType)
        {
            case BindTargetType.None:
                Log.Warning("Track没有绑定对象.");
                return;
            case BindTargetType.Selected:
            {
                var c = binder.binderTarget;
                // Converts a node or transform to the component the track expects: with output
                // type Animator and a SceneObject in the record, the animator on that node is
                // bound. The test is for the exact type, but a component other than Transform
                // passes through unchanged either way. If the node lacks the component, null is
                // bound.
                if (c != null && c.GetType() != outputType)
                {
                    if (c is SceneObject so) c = outputType == typeof(SceneObject) ? so : so.GetComponent(outputType);
                    else if (c is Transform tr) c = outputType == typeof(SceneObject) ? tr.SceneObject : tr.SceneObject.GetComponent(outputType);
                }
                director.SetGenericBinding(track, c);
                return;
            }
            case BindTargetType.BinderId:
                // The track's output type is the wanted type, so id mode with MainCamera on an
                // Animator track binds the animator on the main camera's node.
                if (IsValidId(binder, out var target)) director.SetGenericBinding(track, FindById(binder.binderType, target.bindId, outputType));
                else Log.Warning("Animator绑定的对象ID错误");
                return;
        }
    }
}
