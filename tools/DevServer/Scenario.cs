using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace DevServer;

/// <summary>
/// The version reply to serve, read from a scenario file: a JSON object with "reply" (the reply's
/// members as the client reads them) and optional "rebootNotice" / "updateNotice" objects that are
/// sent Base64-encoded. The text "{base}" in any string is replaced by the server's own address.
/// </summary>
public sealed class Scenario
{
    private JsonObject _root = new() { ["reply"] = new JsonObject { ["status"] = 0 } };
    private readonly object _gate = new();

    public static Scenario FromFile(string path)
    {
        var s = new Scenario();
        s.Replace(File.ReadAllText(path));
        return s;
    }

    public void Replace(string json)
    {
        var node = JsonNode.Parse(json) as JsonObject ?? throw new JsonException("a scenario is a JSON object");
        lock (_gate) _root = node;
    }

    /// <summary>The reply text for one query.</summary>
    public string BuildReply(string baseAddress, FaultKind? fault)
    {
        JsonObject reply;
        JsonObject? reboot, update;
        lock (_gate)
        {
            reply = (_root["reply"]?.DeepClone() as JsonObject) ?? new JsonObject();
            reboot = _root["rebootNotice"]?.DeepClone() as JsonObject;
            update = _root["updateNotice"]?.DeepClone() as JsonObject;
        }
        if (reboot != null) reply["reboot_notice"] = Encode(reboot);
        if (update != null) reply["update_notice"] = Encode(update);
        if (fault == FaultKind.BadBase64)
        {
            reply["reboot_notice"] = "%%%not-base64%%%";
            reply["update_notice"] = "%%%not-base64%%%";
        }
        if (fault == FaultKind.EmptyServers)
        {
            reply["res_url"] = "";
            reply["res_urls"] = new JsonArray();
        }
        string text = reply.ToJsonString(JsonOptions).Replace("{base}", baseAddress, StringComparison.Ordinal);
        return fault == FaultKind.MalformedJson ? text[..(text.Length / 2)] + "<<not json" : text;
    }

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.Create(System.Text.Unicode.UnicodeRanges.All),
    };

    private static string Encode(JsonObject notice) => Convert.ToBase64String(Encoding.UTF8.GetBytes(notice.ToJsonString(JsonOptions)));
}
