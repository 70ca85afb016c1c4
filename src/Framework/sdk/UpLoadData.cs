using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace SDK;

/// <summary>Base of the game's report data; the manager fills in the role and the player.
/// Public fields and properties of a subclass are reported too.</summary>
public abstract class UpLoadDataCustom
{
    public string role_id = "";
    public string player_uid = "";
}

/// <summary>One data report: the event and its properties.</summary>
public sealed class UpLoadDataFull
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public UpLoadDataFull(string eventName, UpLoadDataCustom eventProperties)
    {
        event_name = eventName;
        event_properties = eventProperties;
    }

    public string event_name;
    public UpLoadDataCustom event_properties;

    /// <summary>Compact JSON with the properties written as their own (derived) type.</summary>
    public string ToJson()
    {
        var json = new JsonObject
        {
            ["event_name"] = event_name,
            ["event_properties"] = event_properties == null ? null : JsonSerializer.SerializeToNode(event_properties, event_properties.GetType(), Options),
        };
        return json.ToJsonString(Options);
    }
}
