namespace Engine.Rendering;

/// <summary>
/// What a camera's passes read: one component per registered type, holding the defaults blended
/// with the enabled global volumes' overrides. A type never registered answers null.
/// </summary>
public sealed class VolumeStack
{
    private readonly Dictionary<Type, VolumeComponent> _components = new();
    private readonly Dictionary<Type, VolumeComponent> _defaults = new();
    private int _generation = -1;

    public T? GetComponent<T>() where T : VolumeComponent => _components.TryGetValue(typeof(T), out var c) ? (T)c : null;

    public VolumeComponent? GetComponent(Type type) => _components.TryGetValue(type, out var c) ? c : null;

    /// <summary>Blends the volumes into the stack: defaults first, then volumes by ascending priority.</summary>
    internal void Update(VolumeManager manager)
    {
        if (_generation != manager.Generation) Rebuild(manager);
        foreach (var (type, component) in _components)
        {
            var defaults = _defaults[type];
            for (int i = 0; i < component.Parameters.Count; i++) component.Parameters[i].CopyFrom(defaults.Parameters[i]);
        }

        var volumes = new List<Volume>();
        foreach (var v in Volume.All)
            if (v.IsActiveAndEnabled && v.SceneObject.IsLive && v.Profile.Alive() && v.Weight > 0f) volumes.Add(v);
        // Stable: equal priorities keep the order the volumes were enabled in.
        var ordered = volumes.Select((v, i) => (v, i)).OrderBy(x => x.v.Priority).ThenBy(x => x.i).Select(x => x.v);
        foreach (var volume in ordered)
        {
            foreach (var source in volume.Profile!.Components)
            {
                if (!source.Alive() || !source.Active || !_components.TryGetValue(source.GetType(), out var target)) continue;
                for (int i = 0; i < source.Parameters.Count && i < target.Parameters.Count; i++)
                    if (source.Parameters[i].OverrideState) target.Parameters[i].BlendFrom(source.Parameters[i], volume.Weight);
            }
        }
    }

    private void Rebuild(VolumeManager manager)
    {
        _generation = manager.Generation;
        foreach (var type in manager.RegisteredTypes)
        {
            if (_components.ContainsKey(type)) continue;
            _components[type] = (VolumeComponent)Activator.CreateInstance(type, nonPublic: true)!;
            _defaults[type] = (VolumeComponent)Activator.CreateInstance(type, nonPublic: true)!;
        }
        foreach (var type in _components.Keys.Where(t => !manager.RegisteredTypes.Contains(t)).ToList())
        {
            _components.Remove(type);
            _defaults.Remove(type);
        }
    }
}
