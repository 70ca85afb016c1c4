/*
 * Checks that a scene object tree survives being written to JSON by TemplateJson and read back by
 * ObjectTemplate.Parse, and how the reader treats input it can't use. BuildSample makes the
 * richest tree, together with a resolver that holds its assets; the first test writes it, parses
 * the text and compares the result piece by piece. The other tests parse small JSON texts or write
 * small trees. Each test opens a HeadlessHost before it touches scene objects, and those that
 * judge messages open a LogCapture before the work that logs them. Two levels of failure are kept
 * apart: a bad field value is logged and skipped, while a malformed structure makes Parse throw.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.Templates;

public class TemplateRoundTripTests
{
    /// <summary>
    /// Builds Panel &gt; Body &gt; Icon with components on all three levels. The resolver is
    /// returned along with the root because the parsed fields must hold the very asset instances
    /// registered here, which the test checks by identity.
    /// </summary>
    private static (SceneObject Root, DictionaryResolver Resolver) BuildSample()
    {
        // The id, not the name, is the key under which DictionaryResolver stores an asset, so
        // "greeting" is found only as "Texts/greeting".
        var text = new TextAsset("greeting", "hello") { AssetId = "Texts/greeting" };
        var picture = new Texture2D(2, 2) { AssetId = "Textures/icon" };
        var resolver = new DictionaryResolver().Add(text).Add(picture);

        // Stays open until the method returns, so the whole tree is created inside the detached
        // scope, and the scope is closed again before the caller writes the tree.
        using var _ = SceneObject.BuildDetached();
        var root = new SceneObject("Panel", rect: true) { Layer = 5, Tag = "Window" };
        var rt = root.RectTransform!;
        // Apart from AnchorMin, the layout values differ from one another, so a swap of two of
        // these properties while writing or reading would show in the comparison.
        rt.AnchorMin = new Vector2(0, 0);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.25f, 0.75f);
        rt.SizeDelta = new Vector2(-20, -40);
        rt.AnchoredPosition = new Vector2(3, 4);

        var body = new SceneObject("Body", rect: true);
        body.Transform.SetParent(root.Transform, false);
        // Made without rect: true, so Icon has a plain transform beneath a RectTransform parent;
        // the test checks that this difference survives.
        var icon = new SceneObject("Icon");
        icon.Transform.SetParent(body.Transform, false);
        icon.Transform.LocalPosition = new Vector3(1, 2, 3);
        icon.Transform.LocalEulerAngles = new Vector3(10, 20, 30);
        icon.Transform.LocalScale = new Vector3(2, 2, 1);
        // Icon is inactive before its marker is added, so the tree also covers an inactive object
        // whose component is the target of references from elsewhere.
        icon.SetActive(false);
        var markerA = icon.AddComponent<LinkMarker>();
        markerA.Label = "a";
        markerA.Values.AddRange(new[] { 1, 2 });
        var markerB = body.AddComponent<LinkMarker>();
        markerB.Label = "中文 b";
        // Points from a component on Body to one on Body's child. A reader that goes from parent
        // to child meets this reference before its target exists, so it can't be resolved on the
        // spot.
        markerB.Peer = markerA;
        markerB.Enabled = false;

        var k = root.AddComponent<FieldKinds>();
        // Values are picked near the limits of their types, where a wrong conversion shows: 200
        // doesn't fit a signed byte, 60000 doesn't fit a short, 4000000000 doesn't fit an int, and
        // ulong.MaxValue would lose its last digits if it passed through a double.
        k.Flag = true; k.Byte = 200; k.SByte = -100; k.Short = -30000; k.UShort = 60000;
        k.Int = -123456; k.UInt = 4000000000; k.Long = long.MinValue; k.ULong = ulong.MaxValue;
        // The newline and the quotes must be escaped in JSON, and 0.1f and Math.PI come back equal
        // only if enough digits are written.
        k.Float = 0.1f; k.Double = Math.PI; k.Char = 'é'; k.Text = "line\n\"quoted\"";
        k.Mood = Mood.Sleepy; k.Abilities = Abilities.Fly | Abilities.Dig;
        k.V2 = new Vector2(1.5f, -2); k.V3 = new Vector3(1, 2, 3); k.V4 = new Vector4(4, 3, 2, 1);
        k.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        k.Tint = new Color(0.2f, 0.4f, 0.6f, 0.8f); k.Area = new Rect(1, 2, 30, 40);
        k.Numbers = new[] { 3, 1, 4 }; k.Names = new List<string> { "x", "y" }; k.Points = new List<Vector3> { Vector3.UnitX, Vector3.UnitZ };
        // The same two markers are reached through fields of different declared types, so the
        // reader has to find the right component whether the field names its exact type or a more
        // general one.
        k.Target = icon; k.TargetTransform = body.Transform; k.TargetMarker = markerA;
        k.AnyComponent = markerB; k.Anything = markerA;
        // The order B, A is the reverse of the order of creation, so a reader that collected
        // markers instead of following each reference would be caught. Objects holds the
        // component's own root, which makes the reference graph circular.
        k.Markers = new[] { markerB, markerA }; k.Objects = new List<SceneObject> { root, body };
        k.Text1 = text; k.Picture = picture;
        // Four members with different fates: AutoProperty and Hidden must come back as 42 and 9,
        // while NotSaved and Callback are set here only to prove that their values don't travel.
        k.AutoProperty = 42; k.Hidden = 9; k.NotSaved = 8; k.Callback = () => { };
        return (root, resolver);
    }

    [Fact]
    public void Round_trip_keeps_tree_transforms_fields_references_and_assets()
    {
        using var host = new HeadlessHost();
        var (original, resolver) = BuildSample();
        string json = TemplateJson.Write(original);
        var template = ObjectTemplate.Parse(json, "Panel", resolver);
        // Writing the parsed tree must give the same text, character for character. That alone
        // would miss a value which the writer leaves out both times, so the checks below compare
        // with the values from BuildSample.
        Assert.Equal(json, template.ToJson());

        var root = template.Root;
        Assert.True(root.IsPrototype);
        Assert.Equal(("Panel", 5, "Window"), (root.Name, root.Layer, root.Tag));
        var rt = Assert.IsType<RectTransform>(root.Transform);
        // Tuples are compared item by item with exact equality, so the layout floats must come
        // back without any rounding.
        Assert.Equal((new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.25f, 0.75f), new Vector2(-20, -40), new Vector2(3, 4)),
            (rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.SizeDelta, rt.AnchoredPosition));

        var body = root.Transform.Find("Body")!.SceneObject;
        // Icon is inactive at this point, and Find has to reach it by path all the same.
        var icon = root.Transform.Find("Body/Icon")!.SceneObject;
        Assert.IsType<RectTransform>(body.Transform);
        Assert.IsNotType<RectTransform>(icon.Transform);
        Assert.False(icon.ActiveSelf);
        // Position, angles and scale are compared by distance with VectorAssert's default
        // tolerance of 1e-4, not exactly as the rect values are.
        VectorAssert.Near(new Vector3(1, 2, 3), icon.Transform.LocalPosition);
        VectorAssert.Near(new Vector3(10, 20, 30), icon.Transform.LocalEulerAngles);
        VectorAssert.Near(new Vector3(2, 2, 1), icon.Transform.LocalScale);

        var markerA = icon.GetComponent<LinkMarker>()!;
        var markerB = body.GetComponent<LinkMarker>()!;
        Assert.Equal(new[] { 1, 2 }, markerA.Values);
        Assert.Equal("中文 b", markerB.Label);
        Assert.False(markerB.Enabled);
        Assert.Same(markerA, markerB.Peer);
        Assert.Contains("中文 b", json); // written readable, not escaped

        var k = root.GetComponent<FieldKinds>()!;
        Assert.Equal((true, (byte)200, (sbyte)-100, (short)-30000, (ushort)60000), (k.Flag, k.Byte, k.SByte, k.Short, k.UShort));
        Assert.Equal((-123456, 4000000000u, long.MinValue, ulong.MaxValue), (k.Int, k.UInt, k.Long, k.ULong));
        Assert.Equal((0.1f, Math.PI, 'é', "line\n\"quoted\""), (k.Float, k.Double, k.Char, k.Text));
        Assert.Equal((Mood.Sleepy, Abilities.Fly | Abilities.Dig), (k.Mood, k.Abilities));
        Assert.Equal((new Vector2(1.5f, -2), new Vector3(1, 2, 3), new Vector4(4, 3, 2, 1)), (k.V2, k.V3, k.V4));
        // Computed again from the same three angles, which gives the same floats, so exact
        // equality is a fair demand here.
        Assert.Equal(Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f), k.Rotation);
        Assert.Equal((new Color(0.2f, 0.4f, 0.6f, 0.8f), new Rect(1, 2, 30, 40)), (k.Tint, k.Area));
        Assert.Equal(new[] { 3, 1, 4 }, k.Numbers);
        Assert.Equal(new[] { "x", "y" }, k.Names);
        Assert.Equal(new[] { Vector3.UnitX, Vector3.UnitZ }, k.Points);
        // References point into the parsed tree, never back to the original.
        Assert.Same(icon, k.Target);
        Assert.Same(body.Transform, k.TargetTransform);
        Assert.Same(markerA, k.TargetMarker);
        Assert.Same(markerB, k.AnyComponent);
        Assert.Same(markerA, k.Anything);
        // The elements are compared in order, so both the targets and their positions in the array
        // have to match.
        Assert.Equal(new[] { markerB, markerA }, k.Markers);
        Assert.Equal(new[] { root, body }, k.Objects);
        Assert.Same(resolver.Assets["Texts/greeting"], k.Text1);
        Assert.Same(resolver.Assets["Textures/icon"], k.Picture);
        Assert.Equal((42, 9), (k.AutoProperty, k.Hidden));
        Assert.Equal(7, k.NotSaved); // transient: not in the file, keeps its default
        // BuildSample assigned a delegate, so null shows that it was dropped on the way.
        Assert.Null(k.Callback);
        Assert.Contains("\"AutoProperty\": 42", json);
        Assert.DoesNotContain("NotSaved", json);
    }

    [Fact]
    public void Engine_ui_components_round_trip_and_their_copies_refer_to_their_own_parts()
    {
        using var host = new HeadlessHost();
        // Opened before the tree is built, so that messages from building, writing and parsing all
        // count in the check on log.Lines below.
        using var log = new LogCapture();
        SceneObject root;
        // The braces end the detached scope before the tree is written; only the building runs
        // inside it.
        using (SceneObject.BuildDetached())
        {
            root = SceneObject.CreateUI("Canvas");
            root.AddComponent<Canvas>().SortingOrder = 3;
            var button = SceneObject.CreateUI("Button", root.Transform);
            button.AddComponent<Image>().Color = Color.Red;
            button.AddComponent<Button>();
        }
        string json = TemplateJson.Write(root);
        // Pins the text form of a vector, a bracketed list on one line, and the centred pivot that
        // CreateUI gives an object by default.
        Assert.Contains("\"pivot\": [0.5, 0.5]", json);
        var template = ObjectTemplate.Parse(json, "Canvas");
        Assert.Equal(json, template.ToJson());
        // Any line of another type than plain Log, a warning included, fails the test.
        Assert.DoesNotContain(log.Lines, l => l.Type != LogType.Log);

        var copy = template.Instantiate();
        var copyButton = copy.Transform.Find("Button")!.SceneObject;
        Assert.Equal(3, copy.GetComponent<Canvas>()!.SortingOrder);
        Assert.Equal(Color.Red, copyButton.GetComponent<Image>()!.Color);
        // The test never sets TargetGraphic itself. The copy's button must refer to the image
        // beside it on the copy; a reference still held to the template's image would fail this
        // identity check.
        Assert.Same(copyButton.GetComponent<Image>(), copyButton.GetComponent<Button>()!.TargetGraphic);
    }

    [Fact]
    public void Reading_sets_only_named_fields_and_accepts_short_names_and_comments()
    {
        using var host = new HeadlessHost();
        // Covers the leniency wanted for files typed by hand: a line comment, a comma after the
        // last member, a short type name next to a full one, and a reference to a child that is
        // defined further down. The path in "ref" starts with the root's own name, and "component"
        // picks the component on the object found there.
        const string json = """
            // hand-written
            { "name": "Root",
              "components": [ { "type": "FieldKinds", "fields": { "Int": 5, "Tint": [1, 0, 0], "Anything": { "ref": "Root/Child", "component": "LinkMarker" } } } ],
              "children": [ { "name": "Child", "components": [ { "type": "Engine.Tests.Templates.LinkMarker" } ] } ],
            }
            """;
        var t = ObjectTemplate.Parse(json);
        var k = t.Root.GetComponent<FieldKinds>()!;
        Assert.Equal(5, k.Int);
        // Three numbers are enough for a colour; the missing alpha becomes 1.
        Assert.Equal(new Color(1, 0, 0, 1), k.Tint);
        Assert.Equal("default", k.Text);
        Assert.Equal(7, k.NotSaved);
        Assert.Same(t.Root.Transform.Find("Child")!.SceneObject.GetComponent<LinkMarker>(), k.Anything);
        Assert.IsNotType<RectTransform>(t.Root.Transform);
        // No name was passed to Parse, so the template takes the name of its root object.
        Assert.Equal("Root", t.Name);
    }

    /// <summary>
    /// Each row puts one bad field into otherwise good JSON and gives a part of the message it must
    /// cause. Byte 300 fails because the type ends at 255, and V3 because it has two numbers
    /// instead of three. Callback is a real member of FieldKinds but isn't a serialized one, so it
    /// is reported as if it didn't exist.
    /// </summary>
    [Theory]
    [InlineData("\"Int\": \"five\"", "expected a whole number")]
    [InlineData("\"Byte\": 300", "out of range")]
    [InlineData("\"Mood\": \"Happy\"", "not a value of Mood")]
    [InlineData("\"V3\": [1, 2]", "3 numbers")]
    [InlineData("\"Target\": { \"ref\": \"Root/Nowhere\" }", "no object at path")]
    [InlineData("\"TargetMarker\": { \"ref\": \"Root\" }", "has no LinkMarker")]
    [InlineData("\"Picture\": { \"asset\": \"missing\" }", "not found")]
    [InlineData("\"Target\": { \"asset\": \"x\" }", "not an asset")]
    [InlineData("\"Callback\": null", "no such field")]
    public void Bad_field_values_are_logged_and_leave_the_default(string field, string expected)
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        // The good Long field comes after the bad one, as in { "Byte": 300, "Long": 11 }, so a
        // reader that stopped at the first bad value would leave Long unset.
        string json = "{ \"name\": \"Root\", \"components\": [ { \"type\": \"FieldKinds\", \"fields\": { " + field + ", \"Long\": 11 } } ] }";
        var t = ObjectTemplate.Parse(json, "bad", new DictionaryResolver());
        var k = t.Root.GetComponent<FieldKinds>()!;
        Assert.Equal(11, k.Long); // the other fields still load
        // One tuple of defaults serves all rows, because no row puts a usable value into any of
        // these five fields.
        Assert.Equal((0, (byte)0, Mood.Calm, Vector3.Zero, null), (k.Int, k.Byte, k.Mood, k.V3, k.Target));
        // The prefix is the name given to Parse, which tells the reader of the log which template
        // is at fault.
        Assert.Contains(log.Lines, l => l.Text.Contains(expected) && l.Text.StartsWith("bad: "));
    }

    /// <summary>
    /// These break the structure rather than a single field: cut-off text, an array as root, a name
    /// that is a number, a layer of 40, children that aren't an array, a component without a type,
    /// and a position with one number. No usable tree can be promised then, so nothing is returned.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": ")]
    [InlineData("[ ]")]
    [InlineData("{ \"name\": 3 }")]
    [InlineData("{ \"layer\": 40 }")]
    [InlineData("{ \"children\": {} }")]
    [InlineData("{ \"components\": [ { \"fields\": {} } ] }")]
    [InlineData("{ \"transform\": { \"position\": [1] } }")]
    public void Malformed_files_load_as_null_with_an_error(string json)
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        // The same text goes through both entry points: Parse throws, while TemplateLoader turns
        // the failure into null and an error line.
        Assert.Throws<TemplateFormatException>(() => ObjectTemplate.Parse(json, "broken"));
        Assert.Null(TemplateLoader.LoadFromText(json, "broken"));
        Assert.Contains(log.Errors, e => e.StartsWith("template broken couldn't be loaded: broken: "));
    }

    /// <summary>
    /// The unknown type stands first in the list, so the marker after it loads only if the reader
    /// carries on.
    /// </summary>
    [Fact]
    public void Unknown_component_type_is_skipped_and_the_rest_loads()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var t = TemplateLoader.LoadFromText("""{ "name": "R", "components": [ { "type": "NoSuchThing" }, { "type": "LinkMarker", "fields": { "Label": "ok" } } ] }""", "R")!;
        Assert.Equal("ok", t.Root.GetComponent<LinkMarker>()!.Label);
        Assert.Contains(log.Errors, e => e.Contains("unknown component type 'NoSuchThing'"));
    }

    [Fact]
    public void References_outside_the_written_tree_are_written_as_null_with_a_warning()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        // A second root, not a child of the one written, so no path within the written tree leads
        // to it.
        var outside = new SceneObject("Outside");
        var root = new SceneObject("Root");
        root.AddComponent<FieldKinds>().Target = outside;
        string json = TemplateJson.Write(root);
        Assert.Contains("\"Target\": null", json);
        Assert.Contains(log.Lines, l => l.Type == LogType.Warning && l.Text.Contains("'Outside' is outside"));
    }
}
