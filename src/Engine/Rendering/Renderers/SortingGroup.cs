namespace Engine.Rendering;

/// <summary>
/// Sorts every renderer below it as one unit: among other renderers the group takes its own
/// layer and order, and inside the group its renderers sort by theirs.
/// </summary>
public sealed class SortingGroup : SortedBehaviour
{
}
