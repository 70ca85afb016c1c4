using System.Text.Json;
using Packer.Templates;

namespace Framework.Tests.Packing;

/// <summary>The component list is read from the code: every component and field the sample's windows set is in it.</summary>
public sealed class ComponentCatalogTests
{
    [Fact]
    public void Every_component_and_field_of_the_sample_templates_is_listed_with_its_type()
    {
        var listed = Parse(ComponentCatalog.Describe(Array.Empty<string>()));
        string prefabs = Path.Combine(TemplateCheckTests.RepositoryRoot(), "samples", "Content", "Prefabs");
        var used = new List<(string Type, string Field)>();
        foreach (string file in Directory.EnumerateFiles(prefabs, "*.json", SearchOption.AllDirectories))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            Collect(doc.RootElement, used);
        }

        Assert.Contains(used, u => u == ("Engine.UI.Text", "_fontSize"));
        foreach (var (type, field) in used.Distinct())
        {
            Assert.True(listed.TryGetValue(type, out var fields), $"{type} is not listed");
            if (field.Length > 0) Assert.True(fields!.ContainsKey(field), $"{type}.{field} is not listed");
        }
        Assert.Equal("string", listed["Engine.UI.Text"]["_text"]);
        Assert.Equal("float", listed["Engine.UI.Text"]["_fontSize"]);
        Assert.StartsWith("TextAnchor (UpperLeft | UpperCenter |", listed["Engine.UI.Text"]["Alignment"]);
        Assert.Equal("Color [r, g, b, a]", listed["Engine.UI.Image"]["_color"]);
        Assert.Equal("RectTransform {\"ref\": path}", listed["Engine.UI.ScrollRect"]["Content"]);
    }

    [Fact]
    public void Words_keep_the_matching_types_and_the_value_forms_follow_the_format()
    {
        var listed = Parse(ComponentCatalog.Describe(new[] { "packerchecksp" }));

        var spawner = Assert.Single(listed).Value;
        Assert.Equal(new Dictionary<string, string> { ["Item"] = "ObjectTemplate {\"asset\": id}", ["Count"] = "int" }, spawner);
        Assert.Equal("List<Vector3 [x, y, z]>", ComponentCatalog.ValueOf(typeof(List<System.Numerics.Vector3>)));
        Assert.Equal("string[]", ComponentCatalog.ValueOf(typeof(string[])));
    }

    private static void Collect(JsonElement obj, List<(string, string)> used)
    {
        if (obj.TryGetProperty("components", out var components))
            foreach (var c in components.EnumerateArray())
                if (c.TryGetProperty("fields", out var fields))
                    foreach (var f in fields.EnumerateObject()) used.Add((c.GetProperty("type").GetString()!, f.Name));
                else used.Add((c.GetProperty("type").GetString()!, ""));
        if (obj.TryGetProperty("children", out var children))
            foreach (var child in children.EnumerateArray()) Collect(child, used);
    }

    /// <summary>Type name lines, each followed by indented "field type" lines.</summary>
    private static Dictionary<string, Dictionary<string, string>> Parse(string text)
    {
        var types = new Dictionary<string, Dictionary<string, string>>();
        Dictionary<string, string>? current = null;
        foreach (string line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!line.StartsWith(' '))
            {
                types[line] = current = new Dictionary<string, string>();
                continue;
            }
            string entry = line.Trim();
            if (entry == "(no fields)") continue;
            int gap = entry.IndexOf(' ');
            current![entry[..gap]] = entry[gap..].Trim();
        }
        return types;
    }
}
