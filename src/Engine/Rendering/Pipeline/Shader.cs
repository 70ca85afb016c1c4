namespace Engine.Rendering;

/// <summary>One pass of a shader: a name and its GLSL 330 vertex and fragment sources.</summary>
public sealed class ShaderPass
{
    public string Name = string.Empty;
    public string VertexSource = string.Empty;
    public string FragmentSource = string.Empty;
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

    public int PassCount => Passes.Count;

    public int FindPass(string name) => Passes.FindIndex(p => p.Name == name);

    public static int PropertyToID(string name) => ShaderIds.PropertyToId(name);
}
