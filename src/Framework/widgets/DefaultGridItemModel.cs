using Engine;

namespace FrameWork;

/// <summary>A grid item of the game: the object it shows.</summary>
public record DefaultGridItemModel(SceneObject gameObject);
