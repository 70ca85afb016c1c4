namespace Engine.Rendering;

/// <summary>Names a render target: the camera's target, a temporary target by property id, or a render texture.</summary>
public readonly record struct RenderTargetIdentifier(int NameId, RenderTexture? Texture = null)
{
    /// <summary>The camera's own colour target.</summary>
    public static readonly RenderTargetIdentifier CameraTarget = new(-1);

    public static implicit operator RenderTargetIdentifier(RenderTexture texture) => new(0, texture);

    public override string ToString() =>
        Texture != null ? Texture.Name : NameId == -1 ? "CameraTarget" : ShaderIds.NameOf(NameId);
}

/// <summary>A handle to a temporary target identified by a shader property name.</summary>
public struct RenderTargetHandle
{
    public int Id;

    public static readonly RenderTargetHandle CameraTarget = new() { Id = -1 };

    public void Init(string shaderProperty) => Id = ShaderIds.PropertyToId(shaderProperty);

    public readonly RenderTargetIdentifier Identifier() => new(Id);

    public readonly bool Equals(RenderTargetHandle other) => Id == other.Id;
}

/// <summary>Ids of shader property names; the same name gives the same id for the life of the process.</summary>
public static class ShaderIds
{
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> Names = new() { "" };
    private static readonly object Gate = new();

    public static int PropertyToId(string name)
    {
        lock (Gate)
        {
            if (Ids.TryGetValue(name, out int id)) return id;
            id = Names.Count;
            Names.Add(name);
            Ids[name] = id;
            return id;
        }
    }

    public static string NameOf(int id)
    {
        lock (Gate) return id > 0 && id < Names.Count ? Names[id] : $"#{id}";
    }
}
