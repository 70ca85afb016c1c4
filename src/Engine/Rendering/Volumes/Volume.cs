namespace Engine.Rendering;

/// <summary>
/// A global volume: while enabled in a loaded scene, its profile's switched-on parameters override
/// the defaults of every camera's stack, by weight, higher priorities last (so they win).
/// Local volumes (bounded by colliders) are not part of this engine: a volume is global.
/// </summary>
public sealed class Volume : Behaviour
{
    private static readonly List<Volume> Registered = new();

    public float Priority;
    public float Weight = 1f;
    public VolumeProfile? Profile;

    internal static IReadOnlyList<Volume> All => Registered;

    internal override void OnHierarchyStateChanged()
    {
        bool live = IsAlive && SceneObject.IsLive;
        bool listed = Registered.Contains(this);
        if (live && !listed) Registered.Add(this);
        else if (!live && listed) Registered.Remove(this);
    }

    private protected override void OnDetached() => Registered.Remove(this);

    internal static void ResetRegistry() => Registered.Clear();
}
