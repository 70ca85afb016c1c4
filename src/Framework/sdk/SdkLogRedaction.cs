using System.Text.RegularExpressions;

namespace SDK;

/// <summary>
/// Log text of SDK messages with the values of personal and secret members ("token", "account", "sex",
/// "birth_date", "birthDate", in any letter case) replaced, at any depth; event and member names stay
/// readable. Text that is not JSON is masked key by key ("key": value and key = value forms, a quoted value
/// whole); the payload of a login or user-auth message that is not a JSON object is masked whole.
/// </summary>
internal static partial class SdkLogRedaction
{
    public const string Mask = "***";

    private static readonly HashSet<string> Secret = new(StringComparer.OrdinalIgnoreCase) { "token", "account", "sex", "birth_date", "birthDate" };

    /// <summary>The messages whose payload carries the account and its token.</summary>
    private static readonly HashSet<string> AccountMessages = new(StringComparer.Ordinal) { "OnZelkLoginSuccess", "OnZelkUserAuth" };

    /// <summary>A whole message: the event name as it is, the payload after the first comma masked.</summary>
    public static string RedactMessage(string message)
    {
        int comma = message.IndexOf(',');
        if (comma < 0) return RedactPayload(message); // malformed: mask whatever members it shows
        if (comma == message.Length - 1) return message;
        return message.Substring(0, comma + 1) + RedactPayload(message.Substring(comma + 1), message.Substring(0, comma));
    }

    /// <summary>A payload text (of the named event, when known).</summary>
    public static string RedactPayload(string payload, string? eventName = null)
    {
        bool account = eventName != null && AccountMessages.Contains(eventName);
        if (JsonValue.TryParse(payload, out JsonValue? value, out _)) return account ? RedactAccountPayload(value) : Redact(value!).ToJson();
        if (account) return Mask;
        string masked = LooseMember().Replace(payload, m => m.Groups["head"].Value + "\"" + Mask + "\"");
        return QueryMember().Replace(masked, m => m.Groups["head"].Value + Mask);
    }

    /// <summary>The log text of a login or user-auth payload: an object with its secrets masked; any other shape is all secret.</summary>
    public static string RedactAccountPayload(JsonValue? value) =>
        value == null ? string.Empty : value.IsObject ? Redact(value).ToJson() : Mask;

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
    [GeneratedRegex("(?<head>\"(?:token|account|sex|birth_date|birthDate)\"\\s*:\\s*)(?:\"(?:[^\"\\\\]|\\\\.)*\"?|[^,}\\]]*)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex LooseMember();

    // A secret key in a query-string-like text: key=value (blanks allowed around "="), a quoted value
    // whole, else up to the next separator.
    [GeneratedRegex("(?<head>(?:^|[&;?,\\s])(?:token|account|sex|birth_date|birthDate)\\s*=\\s*)(?:\"(?:[^\"\\\\]|\\\\.)*\"?|'[^']*'?|[^&;,\\s]*)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex QueryMember();
}
