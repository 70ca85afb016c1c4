using System.Numerics;

namespace Engine.Rendering;

/// <summary>How a sprite renderer fills its area: the sprite's own size, or <see cref="SpriteRenderer.Size"/>.</summary>
public enum SpriteDrawMode { Simple = 0, Sliced = 1, Tiled = 2 }

/// <summary>Draws a sprite in the object's XY plane, tinted by <see cref="Color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    private Sprite? _sprite;
    private Vector2 _size;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            if (value != null && DrawMode == SpriteDrawMode.Simple) _size = value.Size;
        }
    }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    public SpriteDrawMode DrawMode { get; set; } = SpriteDrawMode.Simple;

    /// <summary>The drawn size in local units; in <see cref="SpriteDrawMode.Simple"/> mode the sprite's own size is drawn.</summary>
    public Vector2 Size
    {
        get => _size;
        set => _size = value;
    }

    public override Bounds LocalBounds
    {
        get
        {
            if (_sprite == null) return default;
            if (DrawMode == SpriteDrawMode.Simple) return _sprite.Bounds;
            var b = _sprite.Bounds;
            return new Bounds(b.Center, new Vector3(_size, 0f));
        }
    }

    internal override void CollectQuads(List<RendererQuad> into)
    {
        if (!_sprite.Alive() || !_sprite!.Texture.Alive()) return;
        var b = LocalBounds;
        Vector3 min = b.Min, max = b.Max;
        var m = Transform.LocalToWorld;
        var uv = _sprite.Uv;
        if (FlipX) uv = new Rect(uv.XMax, uv.Y, -uv.Width, uv.Height);
        if (FlipY) uv = new Rect(uv.X, uv.YMax, uv.Width, -uv.Height);
        var tint = Color;
        if (SharedMaterial.Alive()) tint *= SharedMaterial!.Color;
        into.Add(new RendererQuad(
            Vector3.Transform(new Vector3(min.X, min.Y, 0), m),
            Vector3.Transform(new Vector3(min.X, max.Y, 0), m),
            Vector3.Transform(new Vector3(max.X, max.Y, 0), m),
            Vector3.Transform(new Vector3(max.X, min.Y, 0), m),
            tint, _sprite.Texture, uv, SharedMaterial));
    }
}
