using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Draws the quads of the object's <see cref="MeshFilter"/> with its material: the main texture,
/// moved and scaled by the material's main texture offset and scale, tinted by the material colour.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public override Bounds LocalBounds => GetComponent<MeshFilter>()?.SharedMesh?.Bounds ?? default;

    internal override void CollectQuads(List<RendererQuad> into)
    {
        var mesh = GetComponent<MeshFilter>()?.SharedMesh;
        if (!mesh.Alive()) return;
        var material = SharedMaterial;
        Texture? texture = null;
        var color = Color.White;
        Vector2 offset = Vector2.Zero, scale = Vector2.One;
        if (material.Alive())
        {
            texture = material!.MainTexture as Texture;
            color = material.Color;
            offset = material.MainTextureOffset;
            scale = material.MainTextureScale;
        }
        var m = Transform.LocalToWorld;
        var v = mesh!.Vertices;
        var uv = mesh.Uv;
        for (int q = 0; q + 3 < v.Length; q += 4)
        {
            Vector2 uvMin = q < uv.Length ? uv[q] : Vector2.Zero;
            Vector2 uvMax = q + 2 < uv.Length ? uv[q + 2] : Vector2.One;
            uvMin = uvMin * scale + offset;
            uvMax = uvMax * scale + offset;
            into.Add(new RendererQuad(
                Vector3.Transform(v[q], m), Vector3.Transform(v[q + 1], m), Vector3.Transform(v[q + 2], m), Vector3.Transform(v[q + 3], m),
                color, texture, Rect.FromMinMax(uvMin, uvMax), material));
        }
    }
}
