using System.Numerics;

namespace Engine.UI;

/// <summary>A component that knows how big its object would like to be (texts, images with a texture, layout groups).</summary>
public interface IPreferredSize
{
    bool TryGetPreferredSize(out Vector2 size);
}
