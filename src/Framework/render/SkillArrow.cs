using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// Stretches an aiming arrow (a mesh about 10 units long along its local z, centred on its origin)
/// from a start to an end point in the horizontal plane and scrolls its texture once per frame.
/// </summary>
public class SkillArrow : Script
{
    private const float BaseScale = 0.05f;
    private const float Pi = 3.1415927f;

    private Vector3 _startPos = Vector3.One;
    private Vector3 _endPos = Vector3.One;
    private Vector3 _rotation = Vector3.Zero;
    [Transient] private Material? _material;
    [Transient] private bool _shouldDestroy;
    [Transient] private bool _isMove;
    private Vector2 _moveDir = new(0f, -0.1f);
    private Vector2 _resetOffset = new(0f, 20f);
    [Transient] private float _resetMat = 400f;
    private int _sortOrderOffset = 50;

    // Editor values the arrow's templates carry; no operation reads them.
#pragma warning disable CS0169, CS0414
    private Transform? _start;
    private Transform? _end;
    private int _renderQueue;
    private Vector2 _offset;
    private Vector2 _scale = Vector2.One;
#pragma warning restore CS0169, CS0414

    protected override void OnCreate()
    {
        _isMove = false;
        _resetMat = _resetOffset.LengthSquared();
        var renderer = GetComponent<MeshRenderer>();
        if (renderer == null) return;
        _material = renderer.SharedMaterial.Alive() ? renderer.SharedMaterial : renderer.Material;
        if (_material == null) return;
        if (App.IsPlaying)
        {
            _material = new Material(_material);
            renderer.SharedMaterial = _material;
            _shouldDestroy = true;
        }
        _material.RenderQueue += _sortOrderOffset;
    }

    protected override void OnUpdate()
    {
        if (!_isMove || !_material.Alive()) return;
        var offset = _material!.MainTextureOffset;
        if (offset.LengthSquared() >= _resetMat) offset = _moveDir;
        _material.MainTextureOffset = offset + _moveDir;
    }

    public void SetLine(Vector3 start, Vector3 end)
    {
        _startPos = start;
        _endPos = end;
        var t = Transform;
        // Without a horizontal length there is no heading: keep the previous one and stay put.
        if (CalLineLong() == 0f) return;
        t.LocalScale = new Vector3(BaseScale);
        t.Position = start;
        t.EulerAngles = Vector3.Zero;
        float length = 2f * CalLineLong();
        var s = t.LocalScale;
        t.LocalScale = new Vector3(s.X, s.Y, s.Z * length);
        _rotation.Y = CalLineAngle();
        t.EulerAngles = _rotation;
        if (_material.Alive()) _material!.MainTextureScale = new Vector2(1f, length);
        t.Position += t.Forward * (length * 0.25f);
        _isMove = true;
    }

    /// <summary>The line's length in the horizontal plane.</summary>
    public float CalLineLong()
    {
        float dx = _endPos.X - _startPos.X, dz = _endPos.Z - _startPos.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>The heading about the vertical axis in degrees: 0 faces +z, 90 faces +x.</summary>
    public float CalLineAngle()
    {
        float dx = _endPos.X - _startPos.X, dz = _endPos.Z - _startPos.Z;
        float d = CalLineLong();
        if (d == 0f) return _rotation.Y;
        float a = MathF.Asin(MathF.Abs(dz) / d) * 180f / Pi;
        if (dx >= 0 && dz >= 0) return 90f - a;
        if (dx <= 0 && dz >= 0) return a - 90f;
        if (dx <= 0 && dz < 0) return 270f - a;
        return a + 90f;
    }

    protected override void OnDestroy()
    {
        if (_shouldDestroy && _material.Alive())
        {
            if (App.IsPlaying) EngineObject.Destroy(_material);
            else EngineObject.DestroyImmediate(_material);
        }
        _material = null;
    }
}
