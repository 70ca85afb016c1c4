using Engine.Rendering;

namespace Game;

/// <summary>Looks up a renderer's features by name.</summary>
public static class RenderPipe
{
    /// <summary>The feature named exactly <paramref name="name"/>, else the first whose name contains it, else null.</summary>
    public static ScriptableRendererFeature? GetRenderFeature(ScriptableRenderer? renderer, string name)
    {
        if (renderer == null || string.IsNullOrEmpty(name)) return null;
        var features = renderer.Features;
        foreach (var f in features)
            if (f != null && f.Name == name) return f;
        foreach (var f in features)
            if (f != null && f.Name.Contains(name, StringComparison.Ordinal)) return f;
        return null;
    }
}
