namespace Engine.Rendering;

/// <summary>
/// An extra mesh of a <see cref="TextMesh"/> above it (glyphs drawn from another font or atlas),
/// living on a child object of the text.
/// </summary>
public sealed class TextMeshSubMesh : Behaviour
{
}
