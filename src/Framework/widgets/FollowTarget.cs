using System.Numerics;
using Engine;

namespace FrameWork;

/// <summary>
/// Keeps the object on a target's position plus an offset, optionally taking the target's world
/// scale (through a parent's scale) and, in dynamic mode, its rotation. A static follower places and
/// scales itself when enabled; a dynamic one refits the scale late in each frame until it settles.
/// </summary>
public sealed class FollowTarget : Script
{
    /// <summary>A parent scale below this cannot be divided out: the follower waits for it to grow.</summary>
    private const float MinimumParentScale = 0.00001f;

    private Transform? _target;
#pragma warning disable CS0649 // set by the object's template
    private bool _followScale;
#pragma warning restore CS0649
    private bool _dynamic;
    private bool _updateOnlyOnce;
    private Vector3 _offset;
    public bool followRotation;
    private float _prevScale;
    private bool _updateScale;
    private bool _updated;

    public void SetTarget(Transform? target) => _target = target;

    public void SetDynamic(bool dynamic) => _dynamic = dynamic;

    public void SetUpdateOnce(bool updateOnlyOnce) => _updateOnlyOnce = updateOnlyOnce;

    public void SetOffset(Vector3 offset) => _offset = offset;

    public void OnUpdated() => _updated = true;

    protected override void OnCreate() => _updated = false;

    protected override void OnDestroy() => _target = null;

    private bool Idle => !_target.Alive() || _updateOnlyOnce && _updated;

    protected override void OnEnable()
    {
        if (Idle) return;
        if (_dynamic)
        {
            _updateScale = true;
            return;
        }
        Transform.Position = _target!.Position + _offset;
        if (!_followScale) return;
        var parent = Transform.Parent;
        if (parent == null) Transform.LocalScale = _target.LossyScale;
        else
        {
            float p = parent.LossyScale.X;
            if (p < MinimumParentScale)
            {
                _dynamic = true;
                _updateScale = true;
                return;
            }
            Transform.LocalScale = _target.LossyScale / p;
        }
        _updated = true;
    }

    protected override void OnLateUpdate()
    {
        if (Idle) return;
        Transform.Position = _target!.Position + _offset;
        if (_followScale && _updateScale)
        {
            var parent = Transform.Parent;
            if (parent == null)
            {
                Vector3 s = _target.LossyScale;
                if (Approximately(s.X, _prevScale)) Settle();
                _prevScale = s.X;
                Transform.LocalScale = s;
            }
            else
            {
                float p = parent.LossyScale.X;
                if (p < MinimumParentScale) return;
                if (Approximately(p, _prevScale)) Settle();
                Transform.LocalScale = _target.LossyScale / p;
                _prevScale = p;
            }
        }
        if (_dynamic && followRotation && _target.Alive()) Transform.Rotation = _target.Rotation;
    }

    private void Settle()
    {
        _updateScale = false;
        _updated = true;
    }

    /// <summary>Equal within a millionth of the larger magnitude, with a floor of eight times the smallest positive float.</summary>
    internal static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
