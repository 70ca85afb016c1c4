using System.Text.RegularExpressions;

namespace SDK;

/// <summary>
/// Log text of SDK messages with the values of personal and secret members ("token", "account", "sex",
/// "birth_date", "birthDate") replaced, at any depth; event and member names stay readable.
/// </summary>
internal static partial class SdkLogRedaction
{
    public const string Mask = "***";

    private static readonly HashSet<string> Secret = new(StringComparer.Ordinal) { "token", "account", "sex", "birth_date", "birthDate" };

    /// <summary>A whole message: the event name as it is, the payload after the first comma masked.</summary>
    public static string RedactMessage(string message)
    {
        int comma = message.IndexOf(',');
        if (comma < 0) return RedactPayload(message); // malformed: mask whatever members it shows
        if (comma == message.Length - 1) return message;
        return message.Substring(0, comma + 1) + RedactPayload(message.Substring(comma + 1));
    }

    /// <summary>A payload text; text that is not JSON is masked member by member as far as it can be read.</summary>
    public static string RedactPayload(string payload)
    {
        if (JsonValue.TryParse(payload, out JsonValue? value, out _)) return Redact(value!).ToJson();
        return LooseMember().Replace(payload, m => m.Groups["head"].Value + "\"" + Mask + "\"");
    }

    /// <summary>A copy of the value with the secret members' values masked.</summary>
    public static JsonValue Redact(JsonValue value)
    {
        switch (value.Type)
        {
            case JsonValueType.Object:
                var copy = JsonValue.NewObject();
                foreach (var member in value.Members)
                    copy[member.Key] = Secret.Contains(member.Key) ? JsonValue.From(Mask) : Redact(member.Value);
                return copy;
            case JsonValueType.Array:
                var items = JsonValue.NewArray();
                foreach (JsonValue item in value.Items) items.Add(Redact(item));
                return items;
            default:
                return value;
        }
    }

    // A secret member in broken JSON: its name and colon, then a string or any run up to a delimiter.
    [GeneratedRegex("(?<head>\"(?:token|account|sex|birth_date|birthDate)\"\\s*:\\s*)(?:\"(?:[^\"\\\\]|\\\\.)*\"?|[^,}\\]]*)")]
    private static partial Regex LooseMember();
}
