/*
 * Reads payload members for the SDK event handlers: Text and Integer both fetch through Member,
 * then check the kind, so a handler that reads before acting stops on the first bad member.
 */
namespace SDK;

/// <summary>Reads members of an SDK event payload, failing with <see cref="FormatException"/> on a missing member or another kind.</summary>
internal static class SdkPayload
{
    public static JsonValue Member(JsonValue data, string name)
    {
        if (!data.IsObject) throw new FormatException("payload is not an object");
        if (!data.TryGet(name, out JsonValue value)) throw new FormatException("member \"" + name + "\" is missing");
        return value;
    }

    /// <summary>
    /// Nothing is converted: "is_cert":"1" gives the text 1, while "is_cert":1 throws although the
    /// member is present.
    /// </summary>
    public static string Text(JsonValue data, string name)
    {
        JsonValue value = Member(data, name);
        if (!value.IsString) throw new FormatException("member \"" + name + "\" is " + value.Type.ToString().ToLowerInvariant() + ", not a string");
        return value.AsString();
    }

    public static int Integer(JsonValue data, string name)
    {
        JsonValue value = Member(data, name);
        if (!value.IsInteger) throw new FormatException("member \"" + name + "\" is not an integer");
        return value.AsInt();
    }
}
