using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform.Android;

/// <summary>Compact JSON for the desktop's messages, with non-ASCII text left readable.</summary>
internal static class DesktopJson
{
    private static readonly JsonSerializerOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Write(JsonObject value) => value.ToJsonString(Options);
}
