namespace Engine.Rendering;

/// <summary>One pass of a shader: a name and its GLSL 330 vertex and fragment sources.</summary>
public sealed class ShaderPass
{
    public string Name = string.Empty;
    public string VertexSource = string.Empty;
    public string FragmentSource = string.Empty;

    /// <summary>Tags of the pass; "LightMode" names it for draws that select passes by tag.</summary>
    public Dictionary<string, string> Tags = new(StringComparer.Ordinal);

    /// <summary>The pass's "LightMode" tag, or "SRPDefaultUnlit" when it has none.</summary>
    public string LightMode => Tags.TryGetValue(ShaderTagId.LightModeTag, out var mode) && mode.Length > 0 ? mode : ShaderTagId.DefaultUnlitName;
}

/// <summary>A shader: named passes and the names of the properties it reads.</summary>
public sealed class Shader : Asset
{
    public Shader(string name, IEnumerable<ShaderPass> passes, IEnumerable<string>? properties = null)
    {
        Name = name;
        Passes = passes.ToList();
        Properties = properties?.ToList() ?? new List<string>();
    }

    public List<ShaderPass> Passes { get; }
    public List<string> Properties { get; }

    /// <summary>The queue materials of this shader draw in unless they set their own (2000: geometry).</summary>
    public int RenderQueue { get; set; } = 2000;

    public int PassCount => Passes.Count;

    public int FindPass(string name) => Passes.FindIndex(p => p.Name == name);

    public static int PropertyToID(string name) => ShaderIds.PropertyToId(name);
}
