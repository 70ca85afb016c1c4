using System.Text.Json;
using Engine;

namespace Platform.Assets;

/// <summary>
/// Fills a scene from a scene asset's bytes. The engine's scene format replaces the default reader
/// through <see cref="Reader"/>; the default reads {"objects":[{"name":…,"active":…,"children":[…]}]}.
/// </summary>
public static class SceneReaders
{
    public static Action<AssetData, Scene> Reader { get; set; } = ReadSimple;

    private static void ReadSimple(AssetData data, Scene target)
    {
        using var doc = JsonDocument.Parse(data.Bytes);
        if (!doc.RootElement.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException($"scene {data.AssetPath} has no \"objects\" list");
        foreach (var o in objects.EnumerateArray()) Build(o, null);
    }

    private static void Build(JsonElement e, Transform? parent)
    {
        string name = e.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";
        var so = new SceneObject(name);
        if (parent != null) so.Transform.SetParent(parent, false);
        if (e.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
            foreach (var c in children.EnumerateArray()) Build(c, so.Transform);
        if (e.TryGetProperty("active", out var a) && a.ValueKind == JsonValueKind.False) so.SetActive(false);
    }
}
