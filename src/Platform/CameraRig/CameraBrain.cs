using Engine;
using Engine.Rendering;

namespace Platform.CameraRig;

/// <summary>When the brain moves its camera: late in every frame by the frame's delta, or only through <see cref="CameraBrain.ManualUpdate"/>.</summary>
public enum CameraBrainUpdateMode { LateUpdate = 0, Manual = 1 }

/// <summary>
/// Sits on the camera that the rig drives: the blend data (the default blend and the custom blends
/// asset) and the virtual camera that is live. A virtual-camera track sets the live camera while one
/// of its shots plays. At each update the brain puts its object (and its camera's field of view) on
/// the live camera's pose; when the live camera changes it blends there from where the camera is,
/// over the custom blend between the two cameras' names, else <see cref="DefaultBlend"/> (a cut).
/// With no live camera the camera stays where it is. The brain does nothing while it is disabled.
/// </summary>
public sealed class CameraBrain : Script
{
    [Transient] private VirtualCamera? _active;
    [Transient] private CameraPose _from;
    [Transient] private CameraBlendDefinition _blend;
    [Transient] private float _elapsed;
    [Transient] private bool _blending;

    /// <summary>The blend between cameras that no custom blend names; a cut unless set.</summary>
    public CameraBlendDefinition DefaultBlend { get; set; } = CameraBlendDefinition.Cut;

    /// <summary>Blends between named cameras that take the place of the default one; none uses the default everywhere.</summary>
    public CameraBlendSettings? CustomBlends { get; set; }

    /// <summary>The virtual camera a track chose; none when no shot plays.</summary>
    public VirtualCamera? LiveCamera { get; set; }

    public CameraBrainUpdateMode UpdateMode { get; set; } = CameraBrainUpdateMode.LateUpdate;

    /// <summary>Whether a blend to the live camera is under way.</summary>
    public bool IsBlending => _blending;

    /// <summary>The blend under way (or the last one).</summary>
    public CameraBlendDefinition ActiveBlend => _blend;

    protected override void OnLateUpdate()
    {
        if (UpdateMode == CameraBrainUpdateMode.LateUpdate) ManualUpdate(Time.DeltaTime);
    }

    /// <summary>Moves the camera on by <paramref name="deltaTime"/> seconds of blending towards the live camera.</summary>
    public void ManualUpdate(float deltaTime)
    {
        if (!IsActiveAndEnabled) return;
        var live = LiveCamera.Alive() && LiveCamera!.IsActiveAndEnabled ? LiveCamera : null;
        if (live == null) return;
        var camera = GetComponent<Camera>();
        if (live != _active)
        {
            // The first camera is taken at once; later ones blend from wherever the camera is now,
            // which is also where an interrupted blend left it.
            _blend = _active == null ? CameraBlendDefinition.Cut : BlendBetween(_active.Name, live.Name);
            _from = CameraPose.Of(Transform, camera);
            _active = live;
            _elapsed = 0f;
            _blending = _blend.BlendTime > 0f;
        }
        else if (_blending)
        {
            _elapsed += Math.Max(0f, deltaTime);
        }
        var target = live.Pose;
        if (_blending && _elapsed >= _blend.BlendTime) _blending = false;
        var pose = _blending ? CameraPose.Lerp(_from, target, _blend.Ease(_elapsed / _blend.BlendTime)) : target;
        pose.ApplyTo(Transform, camera);
    }

    /// <summary>The custom blend from one camera to another: both named, then from the one to any, then any to the other, then any to any.</summary>
    public CameraBlendDefinition BlendBetween(string from, string to)
    {
        var blends = CustomBlends?.CustomBlends;
        if (blends == null) return DefaultBlend;
        const string any = CustomBlend.AnyCamera;
        foreach (var (f, t) in new[] { (from, to), (from, any), (any, to), (any, any) })
            foreach (var b in blends)
                if (b.From == f && b.To == t) return b.Blend;
        return DefaultBlend;
    }
}
