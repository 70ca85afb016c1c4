using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A mesh of quads: vertices in groups of four (bottom-left, top-left, top-right, bottom-right), each
/// with a texture coordinate. That is all the scene draws; a count that is not a multiple of four
/// leaves the last vertices out.
/// </summary>
public sealed class Mesh : Asset
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();

    public Vector3[] Vertices
    {
        get => _vertices;
        set => _vertices = value ?? Array.Empty<Vector3>();
    }

    public Vector2[] Uv
    {
        get => _uv;
        set => _uv = value ?? Array.Empty<Vector2>();
    }

    public int QuadCount => _vertices.Length / 4;

    /// <summary>The box around the vertices, in the mesh's own space.</summary>
    public Bounds Bounds => Bounds.Around(_vertices);

    /// <summary>
    /// One quad of <paramref name="width"/> by <paramref name="length"/> centred on the origin, lying in
    /// the XY plane (facing -Z) or, when <paramref name="flat"/>, in the XZ plane (facing up, its length along Z).
    /// </summary>
    public static Mesh CreateQuad(float width, float length, bool flat = false)
    {
        float x = width / 2f, y = length / 2f;
        Vector3 P(float a, float b) => flat ? new Vector3(a, 0f, b) : new Vector3(a, b, 0f);
        return new Mesh
        {
            Name = flat ? "Quad (flat)" : "Quad",
            Vertices = new[] { P(-x, -y), P(-x, y), P(x, y), P(x, -y) },
            Uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
        };
    }
}

/// <summary>Holds the mesh that the object's mesh renderer draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? SharedMesh { get; set; }
}
