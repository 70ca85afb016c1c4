using System.Reflection;

namespace Engine.Rendering;

/// <summary>
/// A set of volume parameters (its public and private instance fields of parameter types, in
/// declaration order). A profile holds one per type; each camera's stack holds one per registered type.
/// </summary>
public abstract class VolumeComponent : Asset
{
    private List<VolumeParameter>? _parameters;

    protected VolumeComponent() => Name = GetType().Name;

    /// <summary>Switched off, the component of a profile changes nothing.</summary>
    public bool Active { get; set; } = true;

    public IReadOnlyList<VolumeParameter> Parameters => _parameters ??= Collect(this);

    /// <summary>Whether the effect this component drives should run with the current values.</summary>
    public virtual bool IsActive() => true;

    public virtual bool IsTileCompatible() => false;

    /// <summary>Turns every parameter's override on or off.</summary>
    public void SetAllOverridesTo(bool state)
    {
        foreach (var p in Parameters) p.OverrideState = state;
    }

    private static List<VolumeParameter> Collect(VolumeComponent component)
    {
        var list = new List<VolumeParameter>();
        var chain = new List<Type>();
        for (var t = component.GetType(); t != null && t != typeof(VolumeComponent); t = t.BaseType) chain.Insert(0, t);
        foreach (var t in chain)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (typeof(VolumeParameter).IsAssignableFrom(f.FieldType) && f.GetValue(component) is VolumeParameter p) list.Add(p);
        return list;
    }

    protected internal override Asset CloneAsset()
    {
        var copy = (VolumeComponent)Activator.CreateInstance(GetType(), nonPublic: true)!;
        copy.Name = Name;
        copy.Active = Active;
        for (int i = 0; i < Parameters.Count && i < copy.Parameters.Count; i++)
        {
            copy.Parameters[i].CopyFrom(Parameters[i]);
            copy.Parameters[i].OverrideState = Parameters[i].OverrideState;
        }
        return copy;
    }
}
