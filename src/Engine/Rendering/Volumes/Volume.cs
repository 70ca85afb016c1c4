namespace Engine.Rendering;

/// <summary>
/// A global volume: while enabled in a loaded scene, its profile's switched-on parameters override
/// the defaults of every camera's stack, by weight, higher priorities last (so they win).
/// Local volumes (bounded by colliders) are not part of this engine: a volume is global.
/// </summary>
public sealed class Volume : Behaviour
{
    private static readonly LiveSet<Volume> Registered = new();

    public float Priority;
    public float Weight = 1f;
    public VolumeProfile? Profile;

    internal static IReadOnlyList<Volume> All => Registered.Items;

    internal override void OnHierarchyStateChanged() => Registered.Update(this, IsAlive && SceneObject.IsLive);

    private protected override void OnDetached() => Registered.Remove(this);

    internal static void ResetRegistry() => Registered.Clear();
}
