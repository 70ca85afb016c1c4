/*
 * Holds a fixed shader together with the values set on top of it, in separate tables for textures,
 * vectors and floats, plus a set of passes switched off. Setters only write to these tables, and
 * getters fall back to a fixed default when a name was never set. A texture's scale and offset
 * have no table of their own: they share one entry among the vectors, so the placement methods and
 * the plain vector methods can read and overwrite the same data. Names are compared ordinally, so
 * case matters.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A shader with property values. Passes can be switched off by name; a copy made with
/// <see cref="Material(Material)"/> owns its own values.
/// </summary>
public sealed class Material : Asset
{
    private readonly Dictionary<string, EngineObject?> _textures;
    private readonly Dictionary<string, Vector4> _vectors;
    private readonly Dictionary<string, float> _floats;
    /// <summary>
    /// Holds only the passes switched off, so a name never mentioned here counts as enabled, even
    /// one the shader lacks.
    /// </summary>
    private readonly HashSet<string> _disabledPasses;

    public Material(Shader shader)
    {
        Shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = shader.Name;
        _textures = new(StringComparer.Ordinal);
        _vectors = new(StringComparer.Ordinal);
        _floats = new(StringComparer.Ordinal);
        _disabledPasses = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// The tables are copied but their contents are not: both materials refer to the same shader
    /// and the same texture objects.
    /// </summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        Color = source.Color;
        // Copies the field rather than the property, so an unset queue stays -1 and keeps
        // following the shader.
        _renderQueue = source._renderQueue;
        _textures = new(source._textures, StringComparer.Ordinal);
        _vectors = new(source._vectors, StringComparer.Ordinal);
        _floats = new(source._floats, StringComparer.Ordinal);
        _disabledPasses = new(source._disabledPasses, StringComparer.Ordinal);
    }

    public const string MainTextureName = "_MainTex";

    private int _renderQueue = -1;

    public Shader Shader { get; }
    public Color Color { get; set; } = Color.White;

    /// <summary>The render queue draws sort by; -1 (or reading back when unset) takes the shader's.</summary>
    public int RenderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : Shader.RenderQueue;
        // Any negative value unsets the queue, and larger ones are capped: -7 stores -1, 0 stays
        // an explicit 0, 6000 stores 5000.
        set => _renderQueue = value < 0 ? -1 : Math.Min(value, 5000);
    }

    /// <summary>The texture of "_MainTex".</summary>
    public EngineObject? MainTexture
    {
        get => GetTexture(MainTextureName);
        set => SetTexture(MainTextureName, value);
    }

    public System.Numerics.Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTextureName);
        set => SetTextureOffset(MainTextureName, value);
    }

    public System.Numerics.Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTextureName);
        set => SetTextureScale(MainTextureName, value);
    }

    /// <summary>A texture's placement is kept as the vector "name_ST": scale in x and y, offset in z and w.</summary>
    public System.Numerics.Vector2 GetTextureOffset(string name)
    {
        var st = GetTextureST(name);
        return new(st.Z, st.W);
    }

    public System.Numerics.Vector2 GetTextureScale(string name)
    {
        var st = GetTextureST(name);
        return new(st.X, st.Y);
    }

    public void SetTextureOffset(string name, System.Numerics.Vector2 offset)
    {
        var st = GetTextureST(name);
        // Rewrites the whole vector, carrying the scale over. An offset of (0.5, 0) on an unplaced
        // texture stores (1, 1, 0.5, 0).
        _vectors[name + "_ST"] = new Vector4(st.X, st.Y, offset.X, offset.Y);
    }

    public void SetTextureScale(string name, System.Numerics.Vector2 scale)
    {
        var st = GetTextureST(name);
        _vectors[name + "_ST"] = new Vector4(scale.X, scale.Y, st.Z, st.W);
    }

    /// <summary>
    /// An unset placement reads as scale 1 and offset 0, whereas GetVector gives all zeros for the
    /// same missing entry.
    /// </summary>
    private Vector4 GetTextureST(string name) => _vectors.TryGetValue(name + "_ST", out var st) ? st : new Vector4(1, 1, 0, 0);

    /// <summary>Whether the shader declares the property or a float of that name was set.</summary>
    public bool HasFloat(string name) => Shader.Properties.Contains(name) || _floats.ContainsKey(name);
    public int PassCount => Shader.PassCount;

    public void SetShaderPassEnabled(string passName, bool enabled)
    {
        if (enabled) _disabledPasses.Remove(passName);
        else _disabledPasses.Add(passName);
    }

    /// <summary>Passes are enabled unless switched off.</summary>
    public bool GetShaderPassEnabled(string passName) => !_disabledPasses.Contains(passName);

    /// <summary>
    /// Setting null keeps the name in the table, so HasProperty still reports it.
    /// </summary>
    public void SetTexture(string name, EngineObject? texture) => _textures[name] = texture;
    public EngineObject? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;
    public bool HasProperty(string name) => Shader.Properties.Contains(name) || _textures.ContainsKey(name) || _vectors.ContainsKey(name) || _floats.ContainsKey(name);

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : default;

    public void SetFloat(string name, float value) => _floats[name] = value;
    /// <summary>
    /// Gives 0 for a float never set, even when HasFloat is true because the shader declares the
    /// name.
    /// </summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>
    /// A live view of the table, not a snapshot: adding a name while enumerating makes the
    /// enumeration throw.
    /// </summary>
    internal IEnumerable<KeyValuePair<string, float>> Floats => _floats;
    internal IEnumerable<KeyValuePair<string, Vector4>> Vectors => _vectors;
    internal IEnumerable<KeyValuePair<string, EngineObject?>> Textures => _textures;

    protected internal override Asset CloneAsset() => new Material(this);
}
