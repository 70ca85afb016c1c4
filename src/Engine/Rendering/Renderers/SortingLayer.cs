namespace Engine.Rendering;

/// <summary>
/// The project's sorting layers: a named list whose position decides the draw order (a layer later
/// in the list draws over an earlier one), whatever their ids. "Default" has id 0 and always exists;
/// other layers get fresh ids when added, so moving a layer in the list never changes its id.
/// </summary>
public static class SortingLayer
{
    public const string DefaultName = "Default";
    public const int DefaultId = 0;

    private static readonly List<(int Id, string Name)> Layers = new() { (DefaultId, DefaultName) };
    private static int _nextId = 1;

    /// <summary>The layers in draw order (first drawn first).</summary>
    public static IReadOnlyList<(int Id, string Name)> All => Layers;

    /// <summary>Adds a layer at the end of the list (or at <paramref name="position"/>); answers its id. A name already listed keeps its id.</summary>
    public static int Add(string name, int position = -1)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        int known = NameToID(name);
        if (known != DefaultId || name == DefaultName) return known;
        int id = _nextId++;
        if (position < 0 || position > Layers.Count) Layers.Add((id, name));
        else Layers.Insert(position, (id, name));
        return id;
    }

    /// <summary>The id of the layer of this name; 0 (the default layer) for a name no layer carries.</summary>
    public static int NameToID(string name)
    {
        foreach (var (id, n) in Layers)
            if (n == name) return id;
        return DefaultId;
    }

    /// <summary>The name of the layer of this id; empty for an unknown id.</summary>
    public static string IDToName(int id)
    {
        foreach (var (i, n) in Layers)
            if (i == id) return n;
        return string.Empty;
    }

    public static bool IsValid(int id) => Layers.Exists(l => l.Id == id);

    /// <summary>The sort value of a layer: its position in the list. An unknown id sorts as the default layer.</summary>
    public static int GetLayerValueFromID(int id)
    {
        int index = Layers.FindIndex(l => l.Id == id);
        return index >= 0 ? index : Layers.FindIndex(l => l.Id == DefaultId);
    }

    /// <summary>Back to the default layer alone (each engine run starts so).</summary>
    internal static void Reset()
    {
        Layers.Clear();
        Layers.Add((DefaultId, DefaultName));
        _nextId = 1;
    }
}
