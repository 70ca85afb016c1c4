/*
 * Fits a sprite renderer's drawn size, local scale and bounds to a pixel size, dividing the
 * parent's scale out. Creation caches the renderer, then runs UpdateScalar and UpdateRotate once.
 * Nothing polls afterwards, so a changed sprite or parent scale shows only after the next
 * UpdateScalar call.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

public enum SpriteScalarType
{
    /// <summary>手动</summary>
    None = 0,
    /// <summary>按图片缩放</summary>
    NativeSize = 1,
    /// <summary>自定义</summary>
    Custom = 2,
}

/// <summary>Sizes a sprite to its own pixels or to a given pixel size, whatever its parents' scale, and can lay it flat.</summary>
public class SpriteRenderScalar : Script
{
    private const float MinParentScale = 0.001f;

    private SpriteScalarType _scalarType = SpriteScalarType.None;
    [Transient] private SpriteRenderer? _renderer;
    private Vector2Int _spriteSize = default;
    private bool _3dSprite = true;

    public SpriteScalarType scalarType
    {
        get => _scalarType;
        // Only stores the mode; SetScalarType also applies it.
        set => _scalarType = value;
    }

    protected override void OnCreate()
    {
        _renderer = GetComponent<SpriteRenderer>();
        UpdateScalar();
        UpdateRotate();
    }

    public void SetScalarType(SpriteScalarType type)
    {
        _scalarType = type;
        UpdateScalar();
    }

    public void UpdateRotate() =>
        Transform.Rotation = _3dSprite ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, 90f * MathUtil.Deg2Rad) : Quaternion.Identity;

    public void UpdateScalar()
    {
        if (_scalarType == SpriteScalarType.None) return;
        if (!_renderer.Alive()) _renderer = GetComponent<SpriteRenderer>();
        var sprite = _renderer?.Sprite;
        if (!sprite.Alive()) return;
        var parent = _renderer!.Transform.Parent;
        var ps = parent != null ? parent.LossyScale : Vector3.One;
        // A zero or negative parent scale counts as 0.001, which keeps the divisions below finite.
        float px = MathF.Max(ps.X, MinParentScale), py = MathF.Max(ps.Y, MinParentScale);
        float p = sprite!.PixelsPerUnit, w = sprite.Rect.Width, h = sprite.Rect.Height;
        // Read before size and scale change, so the new bounds keep the old centre.
        var centre = _renderer.Bounds.Center;
        if (_scalarType == SpriteScalarType.Custom)
        {
            float sx = _spriteSize.X, sy = _spriteSize.Y;
            if (sx <= 0 || sy <= 0) return;
            _renderer.Size = new Vector2(sx / p * 0.5f, sy / p * 0.5f);
            // A 100 by 50 pixel sprite set to 200 by 200 under a parent scaled by 2 gets 200 / 100
            // / 2 = 1 in x and 200 / 50 / 2 = 2 in y.
            _renderer.Transform.LocalScale = new Vector3(sx / w / px, sy / h / py, 1f);
            _renderer.Bounds = new Bounds(centre, new Vector3(sx / p * 0.5f, 1f, sy / p * 0.5f));
            return;
        }
        _renderer.Size = new Vector2(w / p * 0.5f, h / p * 0.5f);
        _renderer.Transform.LocalScale = new Vector3(1f / px, 1f / py, 1f);
        _renderer.Bounds = new Bounds(centre, new Vector3(w / p * 0.5f, 1f, h / p * 0.5f));
    }

    protected override void OnDestroy() => _renderer = null;
}
