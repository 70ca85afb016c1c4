using System.Numerics;

namespace Engine.Rendering;

/// <summary>How a renderer takes part in shadows.</summary>
public enum ShadowCastingMode { Off = 0, On = 1, TwoSided = 2, ShadowsOnly = 3 }

/// <summary>
/// Base of everything cameras draw in the scene. Cameras take the enabled renderers of active
/// objects on the layers they see and sort them by sorting group, sorting layer position, sorting
/// order, render queue and then back to front. <see cref="Material"/> makes the renderer's own copy
/// of its shared material on first read and keeps it from then on.
/// </summary>
public abstract class Renderer : SortedBehaviour
{
    private static readonly LiveSet<Renderer> Registered = new();

    private Material? _sharedMaterial;
    private Material? _instanceMaterial;
    private Bounds? _boundsOverride;

    public ShadowCastingMode ShadowCastingMode { get; set; } = ShadowCastingMode.On;

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The material shared with every renderer that uses it; setting it drops the renderer's own copy.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            if (_instanceMaterial != null && _instanceMaterial != value) _instanceMaterial = null;
        }
    }

    /// <summary>
    /// The renderer's own material: a copy of the shared one made on first read, which then becomes
    /// the shared material too. Setting it makes the given material the renderer's own.
    /// </summary>
    public Material? Material
    {
        get
        {
            if (_instanceMaterial.Alive()) return _instanceMaterial;
            if (!_sharedMaterial.Alive()) return null;
            _instanceMaterial = new Material(_sharedMaterial!) { Name = _sharedMaterial!.Name + " (Instance)" };
            _sharedMaterial = _instanceMaterial;
            return _instanceMaterial;
        }
        set
        {
            _sharedMaterial = value;
            _instanceMaterial = value;
        }
    }

    /// <summary>The world box the renderer covers: its local box through the transform, unless set.</summary>
    public Bounds Bounds
    {
        get => _boundsOverride ?? WorldBounds();
        set => _boundsOverride = value;
    }

    /// <summary>Forgets a bounds set by hand.</summary>
    public void ResetBounds() => _boundsOverride = null;

    /// <summary>The box of what is drawn, in the object's own space.</summary>
    public abstract Bounds LocalBounds { get; }

    public bool IsVisibleOnLayer(int cullingMask) => (cullingMask & (1 << SceneObject.Layer)) != 0;

    /// <summary>The world-space quads this renderer draws (corners bottom-left, top-left, top-right, bottom-right) with their look.</summary>
    internal abstract void CollectQuads(List<RendererQuad> into);

    private Bounds WorldBounds()
    {
        var local = LocalBounds;
        Vector3 min = local.Min, max = local.Max;
        Span<Vector3> corners = stackalloc Vector3[8];
        var m = Transform.LocalToWorld;
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            corners[i] = Vector3.Transform(c, m);
        }
        return Bounds.Around(corners);
    }

    internal override void OnHierarchyStateChanged() => Registered.Update(this, IsAlive && SceneObject.IsLive);

    private protected override void OnDetached() => Registered.Remove(this);

    internal static void ResetRegistry() => Registered.Clear();

    /// <summary>Renderers that draw now: enabled, on active live objects.</summary>
    internal static List<Renderer> LiveRenderers()
    {
        var list = new List<Renderer>();
        foreach (var r in Registered)
            if (r.IsActiveAndEnabled && r.SceneObject.IsLive) list.Add(r);
        return list;
    }
}

/// <summary>One world-space quad of a renderer: corners bottom-left, top-left, top-right, bottom-right, and its look.</summary>
internal readonly record struct RendererQuad(Vector3 BottomLeft, Vector3 TopLeft, Vector3 TopRight, Vector3 BottomRight, Color Color, Texture? Texture, Rect Uv, Material? Material = null);
