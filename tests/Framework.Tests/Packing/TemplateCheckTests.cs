using Engine;
using Packer.Templates;

namespace Framework.Tests.Packing;

/// <summary>A component with a template field, so a fixture can reference another template.</summary>
public sealed class PackerCheckSpawner : Component
{
    public ObjectTemplate? Item;
    public int Count;
}

/// <summary>The packer reads every template as the client does and refuses what the client would lose.</summary>
public sealed class TemplateCheckTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "template-check-" + Guid.NewGuid().ToString("N"));
    private string Content => Path.Combine(_root, "content");
    private string BuiltIn => Path.Combine(_root, "builtin");

    public TemplateCheckTests()
    {
        Directory.CreateDirectory(Path.Combine(Content, "Prefabs"));
        Directory.CreateDirectory(BuiltIn);
        File.WriteAllText(Path.Combine(BuiltIn, "Item.json"), """{ "name": "Item" }""");
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private const string Good = """
        { "name": "Panel",
          "components": [ { "type": "Engine.UI.Image", "fields": { "_color": [1, 0, 0, 1] } },
                          { "type": "PackerCheckSpawner", "fields": { "Item": { "asset": "Item" }, "Count": 2 } } ],
          "children": [ { "name": "Title", "components": [ { "type": "Engine.UI.Text", "fields": { "_text": "hi", "_fontSize": 20 } } ] } ] }
        """;

    public static TheoryData<string, string, string[]> Broken => new()
    {
        { "bad JSON", "{ \"name\": \"Panel\",\n  \"children\": [ { \"name\" \"Title\" } ] }", new[] { "line 2, column 26", "not valid JSON" } },
        { "unknown type", Good.Replace("Engine.UI.Image", "Engine.UI.Imag"), new[] { "Panel:", "unknown component type 'Engine.UI.Imag'" } },
        { "misspelled field", Good.Replace("_fontSize", "_fontSiz"), new[] { "Panel/Title Engine.UI.Text._fontSiz", "no such field" } },
        { "wrong value type", Good.Replace("\"_text\": \"hi\"", "\"_text\": 5"), new[] { "Panel/Title Engine.UI.Text._text", "expected a string" } },
        { "missing referenced template", Good.Replace("\"asset\": \"Item\"", "\"asset\": \"Itme\""), new[] { "Panel PackerCheckSpawner.Item", "asset 'Itme' (ObjectTemplate) not found" } },
        { "structure", Good.Replace("{ \"name\": \"Title\",", "{ \"name\": \"Title\", \"active\": \"yes\","), new[] { "Panel/Title: \"active\" must be true or false" } },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_template_is_a_problem_with_its_file_and_place(string fault, string json, string[] expected)
    {
        File.WriteAllText(Path.Combine(Content, "Prefabs", "Panel.json"), json);

        var problem = Assert.Single(TemplateCheck.Run(Content, BuiltIn));

        Assert.Equal("Prefabs/Panel.json", problem.File);
        Assert.StartsWith("Prefabs/Panel.json: ", problem.Message);
        foreach (string part in expected) Assert.True(problem.Message.Contains(part, StringComparison.Ordinal), $"{fault}: '{problem.Message}' lacks '{part}'");
    }

    [Fact]
    public void Good_templates_scenes_and_other_json_pass()
    {
        File.WriteAllText(Path.Combine(Content, "Prefabs", "Panel.json"), Good);
        Directory.CreateDirectory(Path.Combine(Content, "Scenes"));
        File.WriteAllText(Path.Combine(Content, "Scenes", "Main.json"), """{ "roots": [ { "name": "A" }, { "name": "B" } ] }""");
        Directory.CreateDirectory(Path.Combine(Content, "HotFix"));
        File.WriteAllText(Path.Combine(Content, "HotFix", "AotElements.json"), """{ "aotElement": [ { "dllName": "Framework" } ] }""");

        Assert.Empty(TemplateCheck.Run(Content, BuiltIn));
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "BuiltIn"), BuiltinResources.Folder); // put back
    }

    [Fact]
    public void A_broken_scene_is_checked_too()
    {
        File.WriteAllText(Path.Combine(Content, "Main.json"), """{ "roots": [ { "name": "A", "components": [ { "type": "Nope" } ] } ] }""");

        var problem = Assert.Single(TemplateCheck.Run(Content, BuiltIn));
        Assert.Contains("Main.json: A: unknown component type 'Nope'", problem.Message);
    }

    [Fact]
    public void The_sample_games_content_passes()
    {
        Assert.Empty(TemplateCheck.Run(Path.Combine(RepositoryRoot(), "samples", "Content"), BuiltIn));
    }

    [Fact]
    public void The_bundles_command_refuses_the_pack_and_writes_nothing()
    {
        File.WriteAllText(Path.Combine(Content, "Prefabs", "Panel.json"), Good.Replace("_fontSize", "_fontSiz"));
        string dist = Path.Combine(_root, "dist");
        var errors = new StringWriter();
        var before = Console.Error;
        Console.SetError(errors);
        int code;
        try
        {
            code = global::Packer.Program.Main(new[] { "bundles", Content, dist, "--builtin", BuiltIn });
        }
        finally
        {
            Console.SetError(before);
        }

        Assert.Equal(1, code);
        Assert.False(Directory.Exists(dist));
        Assert.Contains("bundles: Prefabs/Panel.json: Panel/Title Engine.UI.Text._fontSiz: no such field", errors.ToString());
        Assert.Contains("bundles: refused: 1 problem(s)", errors.ToString());
    }

    internal static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("repository root not found");
    }
}
