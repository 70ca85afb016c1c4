/*
 * Tests loading built-in resources by a name without extension from a folder on disk.
 * BuiltinFolder supplies a temporary folder that each test fills, and BuiltinResources then loads
 * from it, with the requested type deciding which file fits and what it becomes. A HeadlessHost
 * runs around the loads, because loaded assets are cached and a new host starts with an empty
 * cache. LogCapture is there where a refused or broken resource must also report an error.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Templates;

public class BuiltinResourcesTests
{
    [Fact]
    public void Loads_templates_text_and_textures_by_name()
    {
        using var host = new HeadlessHost();
        using var folder = new BuiltinFolder();
        folder.Write("UIRoot.json", """{ "name": "UIRoot", "children": [ { "name": "Camera" } ] }""");
        folder.Write("Config/PatchConfig.txt", "a=1");
        folder.Write("Config/blob.bytes", new byte[] { 0, 1, 2 });
        folder.Write("Config/data.json", """{ "k": 1 }""");
        // Top row red, bottom row blue.
        folder.Write("Textures/icon.png", PngWriter.Encode(2, 2, (x, y) => y == 0 ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)255, (byte)128)));

        var ui = BuiltinResources.Load<ObjectTemplate>("UIRoot")!;
        Assert.Equal(("UIRoot", "UIRoot"), (ui.Name, ui.AssetId));
        Assert.NotNull(ui.Root.Transform.Find("Camera"));
        // A second load returns the cached instance, not a fresh copy.
        Assert.Same(ui, BuiltinResources.Load<ObjectTemplate>("UIRoot"));

        var text = BuiltinResources.Load<TextAsset>("Config/PatchConfig")!;
        // Name is the last part of the path, while AssetId keeps the whole path without the
        // extension.
        Assert.Equal(("a=1", "PatchConfig", "Config/PatchConfig"), (text.Text, text.Name, text.AssetId));
        Assert.Equal(new byte[] { 0, 1, 2 }, BuiltinResources.Load<TextAsset>("Config/blob")!.Bytes);
        // A json file can also be read as text, and then gives its raw content.
        Assert.Equal("""{ "k": 1 }""", BuiltinResources.Load<TextAsset>("Config/data")!.Text);
        // The name exists, but as a txt file it can't become a template, so the result is null.
        Assert.Null(BuiltinResources.Load<ObjectTemplate>("Config/PatchConfig"));

        var tex = BuiltinResources.Load<Texture2D>("Textures/icon")!;
        Assert.Equal((2, 2), (tex.Width, tex.Height));
        // The encoder counts rows from the top, so the blue row written at y = 1 is found at y = 0
        // here.
        Assert.Equal(Color.FromBytes(0, 0, 255, 128), tex.GetPixel(0, 0)); // texture rows run bottom to top
        Assert.Equal(Color.FromBytes(255, 0, 0, 255), tex.GetPixel(1, 1));
        Assert.Same(tex, BuiltinResources.Load<Asset>("Textures/icon"));

        Assert.Null(BuiltinResources.Load<Texture2D>("Textures/none"));
    }

    [Fact]
    public void Load_all_lists_a_folder_and_its_subfolders_by_type()
    {
        using var host = new HeadlessHost();
        using var folder = new BuiltinFolder();
        folder.Write("Prefabs/A.json", """{ "name": "A" }""");
        folder.Write("Prefabs/Sub/B.json", """{ "name": "B" }""");
        // Scene files end in .json too, but appear in none of the lists below.
        folder.Write("Prefabs/Level.scene.json", """{ "roots": [] }""");
        folder.Write("Prefabs/notes.txt", "n");
        folder.Write("Other/C.json", """{ "name": "C" }""");

        Assert.Equal(new[] { "Prefabs/A", "Prefabs/Sub/B" }, BuiltinResources.LoadAll<ObjectTemplate>("Prefabs").Select(t => t.AssetId));
        Assert.Equal(new[] { "Prefabs/A", "Prefabs/Sub/B", "Prefabs/notes" }, BuiltinResources.LoadAll<TextAsset>("Prefabs").Select(t => t.AssetId));
        // A and B fit both as templates and as texts, yet each is listed once when asked for as
        // plain assets.
        Assert.Equal(new[] { "Prefabs/A", "Prefabs/Sub/B", "Prefabs/notes" }, BuiltinResources.LoadAll<Asset>("Prefabs").Select(t => t.AssetId));
        // Without a folder the search starts at the root: A, B and C.
        Assert.Equal(3, BuiltinResources.LoadAll<ObjectTemplate>().Length);
        Assert.Empty(BuiltinResources.LoadAll<ObjectTemplate>("Missing"));
    }

    [Fact]
    public void Template_asset_ids_resolve_through_the_built_in_folder_and_cycles_are_refused()
    {
        using var host = new HeadlessHost();
        using var folder = new BuiltinFolder();
        using var log = new LogCapture();
        folder.Write("icon.png", PngWriter.Encode(1, 1, (_, _) => (1, 2, 3, 4)));
        // Picture refers to another file, while Anything refers to the very template being loaded,
        // which makes a cycle.
        folder.Write("Card.json", """{ "name": "Card", "components": [ { "type": "FieldKinds", "fields": { "Picture": { "asset": "icon" }, "Anything": { "asset": "Card" } } } ] }""");

        var card = BuiltinResources.Load<ObjectTemplate>("Card")!;
        var k = card.Root.GetComponent<FieldKinds>()!;
        Assert.Same(BuiltinResources.Load<Texture2D>("icon"), k.Picture);
        // The cycle costs just this field: the card itself still loads, with an error in the log.
        Assert.Null(k.Anything);
        Assert.Contains(log.Errors, e => e.Contains("refers to itself"));
        // Writing the template out gives the reference back as its id, not as the loaded texture.
        Assert.Contains("\"asset\": \"icon\"", card.ToJson());
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("a/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void Names_that_leave_the_folder_are_refused(string name)
    {
        using var host = new HeadlessHost();
        using var folder = new BuiltinFolder();
        using var log = new LogCapture();
        // Puts a real file where "../secret" points, so a null result means the name was refused
        // and not that nothing was there.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(folder.Root)!, "secret.txt"), "x");
        Assert.Null(BuiltinResources.Load<TextAsset>(name));
        Assert.Contains(log.Errors, e => e.StartsWith("built-in resource name"));
    }

    [Fact]
    public void Broken_files_load_as_null_with_an_error_and_a_new_host_clears_the_cache()
    {
        TextAsset first;
        // Not in use yet: the folder outlives both hosts, and is put in use inside each of them.
        using var folder = new BuiltinFolder(use: false);
        using var log = new LogCapture();
        folder.Write("bad.png", new byte[] { 1, 2, 3 });
        folder.Write("bad.json", "{ nope");
        folder.Write("t.txt", "x");
        using (var host = new HeadlessHost())
        {
            folder.Use();
            // Two broken files share the name "bad"; the requested type picks the png here and the
            // json on the next line, and each reports its own error.
            Assert.Null(BuiltinResources.Load<Texture2D>("bad"));
            Assert.Null(BuiltinResources.Load<ObjectTemplate>("bad"));
            Assert.Contains(log.Errors, e => e.StartsWith("built-in resource bad couldn't be loaded"));
            Assert.Contains(log.Errors, e => e.StartsWith("template bad couldn't be loaded"));
            first = BuiltinResources.Load<TextAsset>("t")!;
        }
        using (var host = new HeadlessHost())
        {
            folder.Use();
            // The file hasn't changed, so a different instance shows that the cache didn't survive
            // the change of host.
            Assert.NotSame(first, BuiltinResources.Load<TextAsset>("t"));
        }
    }
}
