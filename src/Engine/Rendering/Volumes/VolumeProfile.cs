/*
 * Holds the components whose switched-on parameters are blended into camera stacks; Has and TryGet
 * match derived types too and pass over destroyed entries.
 */
namespace Engine.Rendering;

/// <summary>The volume components of a volume, one per type. Adding a type registers it with the volume manager.</summary>
public sealed class VolumeProfile : Asset
{
    public List<VolumeComponent> Components { get; } = new();

    public T Add<T>(bool overrides = false) where T : VolumeComponent, new()
    {
        // A destroyed T left in the list does not block a new one.
        if (Has<T>()) throw new InvalidOperationException($"the profile already has a {typeof(T).Name}");
        var component = new T();
        component.SetAllOverridesTo(overrides);
        Components.Add(component);
        // A type not yet registered raises the manager's generation, which makes stacks rebuild on
        // their next update.
        VolumeManager.Instance.Register(typeof(T));
        return component;
    }

    public bool Has<T>() where T : VolumeComponent => Components.Exists(c => c is T && c.IsAlive);

    public bool TryGet<T>(out T component) where T : VolumeComponent
    {
        foreach (var c in Components)
            if (c is T typed && c.IsAlive)
            {
                component = typed;
                return true;
            }
        component = null!;
        return false;
    }

    /// <summary>
    /// Drops destroyed entries too; the type stays registered with the manager.
    /// </summary>
    public void Remove<T>() where T : VolumeComponent => Components.RemoveAll(c => c is T);
}
