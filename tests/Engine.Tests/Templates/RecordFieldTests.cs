/*
 * Checks that a list of plain record objects inside a script survives reading, copying and writing
 * of a template. The JSON is loaded as a prototype, instantiated, and the copy is written and read
 * again, with references checked at each stage.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Templates;

/// <summary>
/// Not an engine object, so a copy of the holder must duplicate each record; sharing them would let
/// a change in one copy reach the template.
/// </summary>
[Record]
public sealed class LinkRecord
{
    public string Key = "";
    public EngineObject? Target;
    public float Weight = 1f;
}

public sealed class RecordHolder : Script
{
    public List<LinkRecord> Links = new();
}

public class RecordFieldTests
{
    /// <summary>
    /// The first link leaves out Weight and keeps the initializer's 1. The second names a
    /// component, so its target is the script and not the scene object.
    /// </summary>
    private const string Json = """
        { "name": "Root",
          "components": [ { "type": "RecordHolder", "fields": { "Links": [
              { "Key": "arm", "Target": { "ref": "Root/Arm" } },
              { "Key": "self", "Target": { "ref": "Root", "component": "RecordHolder" }, "Weight": 2 } ] } } ],
          "children": [ { "name": "Arm" } ] }
        """;

    [Fact]
    public void Lists_of_records_read_write_and_copy_with_their_references_remapped()
    {
        using var host = new HeadlessHost();
        var template = TemplateLoader.LoadFromText(Json, "Root")!;
        var copy = template.Instantiate();
        var holder = copy.GetComponent<RecordHolder>()!;
        var proto = template.Root.GetComponent<RecordHolder>()!;

        Assert.Equal(2, holder.Links.Count);
        Assert.Same(copy.Transform.Find("Arm")!.SceneObject, holder.Links[0].Target);
        Assert.Same(holder, holder.Links[1].Target);
        Assert.Equal(2f, holder.Links[1].Weight);
        Assert.Equal(1f, holder.Links[0].Weight);
        Assert.NotSame(proto.Links[0], holder.Links[0]);
        holder.Links[0].Key = "changed";
        Assert.Equal("arm", proto.Links[0].Key);

        // Written from the changed copy, so "changed" must come back. This load makes new objects,
        // hence the checks by name and type instead of by reference.
        var again = TemplateLoader.LoadFromText(TemplateJson.Write(copy), "again")!.Root.GetComponent<RecordHolder>()!;
        Assert.Equal("changed", again.Links[0].Key);
        Assert.Equal("Arm", ((SceneObject)again.Links[0].Target!).Name);
        Assert.IsType<RecordHolder>(again.Links[1].Target);
    }
}
