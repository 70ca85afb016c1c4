namespace Engine;

/// <summary>
/// Names of the 32 object layers. Layer 0 is "Default"; the client and game modules name the
/// others. <see cref="NameToLayer"/> answers -1 for a name no layer carries.
/// </summary>
public static class LayerNames
{
    private static readonly string[] Names = CreateDefaults();

    private static string[] CreateDefaults()
    {
        var names = new string[32];
        Array.Fill(names, string.Empty);
        names[0] = "Default";
        return names;
    }

    /// <summary>Index of the layer with this name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        lock (Names) return Array.IndexOf(Names, name);
    }

    /// <summary>Name of a layer ("" when unnamed or out of range).</summary>
    public static string LayerToName(int layer)
    {
        if ((uint)layer >= 32) return string.Empty;
        lock (Names) return Names[layer];
    }

    /// <summary>Names a layer (an empty name clears it).</summary>
    public static void SetName(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)layer, 31u, nameof(layer));
        lock (Names) Names[layer] = name ?? string.Empty;
    }
}
