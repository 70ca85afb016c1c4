namespace Engine.Rendering;

/// <summary>What a <see cref="TextMesh"/> is drawn from this frame: its own mesh plus its sub-meshes.</summary>
public sealed class TextMeshInfo
{
    internal TextMeshInfo(TextMesh text, IReadOnlyList<TextMeshSubMesh> subMeshes)
    {
        Text = text;
        SubMeshes = subMeshes;
    }

    public TextMesh Text { get; }

    public IReadOnlyList<TextMeshSubMesh> SubMeshes { get; }

    /// <summary>The text's own mesh and one per sub-mesh.</summary>
    public int MeshCount => 1 + SubMeshes.Count;
}
