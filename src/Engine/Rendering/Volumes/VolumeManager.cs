namespace Engine.Rendering;

/// <summary>
/// Knows the volume component types (registered when a profile first holds one, or explicitly) and
/// hands passes the stack of the camera being rendered. Every engine run starts with none registered.
/// </summary>
public sealed class VolumeManager
{
    private readonly HashSet<Type> _types = new();
    private readonly VolumeStack _idle = new();

    public static VolumeManager Instance { get; private set; } = new();

    /// <summary>The stack of the camera being rendered (outside rendering, a stack of defaults).</summary>
    public VolumeStack Stack { get; private set; }

    private VolumeManager() => Stack = _idle;

    internal int Generation { get; private set; }

    internal IReadOnlyCollection<Type> RegisteredTypes => _types;

    internal static void Reset() => Instance = new VolumeManager();

    public void Register(Type type)
    {
        if (!typeof(VolumeComponent).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete volume component", nameof(type));
        if (_types.Add(type)) Generation++;
    }

    public bool IsRegistered(Type type) => _types.Contains(type);

    /// <summary>Blends the volumes into the camera's stack and makes it the current one.</summary>
    internal void BeginCamera(Camera camera)
    {
        foreach (var v in Volume.All)
            if (v.Profile.Alive())
                foreach (var c in v.Profile!.Components)
                    if (c.Alive()) Register(c.GetType());
        camera.VolumeStack.Update(this);
        Stack = camera.VolumeStack;
    }

    internal void EndCamera() => Stack = _idle;
}
