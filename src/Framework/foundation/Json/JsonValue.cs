using System.Globalization;
using System.Text;
using System.Text.Json;

/// <summary>The kind of a <see cref="JsonValue"/>.</summary>
public enum JsonValueType { Null, Boolean, Number, String, Array, Object }

/// <summary>
/// A JSON document value: object, array, string, number, boolean or null.
/// Three cases stay apart: a JSON null is a value of type <see cref="JsonValueType.Null"/>;
/// a missing member is reported by <see cref="Has"/>, <see cref="TryGet"/> and the indexer (which throws);
/// "no document at all" is a null reference, never a <see cref="JsonValue"/>.
/// Objects keep their members in insertion order; numbers keep their JSON text, so integers stay exact.
/// </summary>
public sealed class JsonValue
{
    private readonly JsonValueType _type;
    private readonly bool _bool;
    private readonly string? _text; // string value, or the JSON text of a number
    private readonly List<JsonValue>? _items;
    private readonly List<KeyValuePair<string, JsonValue>>? _members;

    private JsonValue(JsonValueType type, bool b = false, string? text = null)
    {
        _type = type;
        _bool = b;
        _text = text;
        if (type == JsonValueType.Array) _items = new List<JsonValue>();
        if (type == JsonValueType.Object) _members = new List<KeyValuePair<string, JsonValue>>();
    }

    public JsonValueType Type => _type;
    public bool IsNull => _type == JsonValueType.Null;
    public bool IsObject => _type == JsonValueType.Object;
    public bool IsArray => _type == JsonValueType.Array;
    public bool IsString => _type == JsonValueType.String;
    public bool IsBoolean => _type == JsonValueType.Boolean;
    public bool IsNumber => _type == JsonValueType.Number;

    /// <summary>A number written without fraction or exponent that fits a signed 64-bit integer.</summary>
    public bool IsInteger => _type == JsonValueType.Number
        && _text!.IndexOfAny(['.', 'e', 'E']) < 0
        && long.TryParse(_text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);

    // ---- construction ----

    public static JsonValue Null() => new(JsonValueType.Null);
    public static JsonValue From(bool value) => new(JsonValueType.Boolean, b: value);
    /// <summary>A string value; a null reference gives a JSON null.</summary>
    public static JsonValue From(string? value) => value == null ? Null() : new(JsonValueType.String, text: value);
    public static JsonValue From(long value) => new(JsonValueType.Number, text: value.ToString(CultureInfo.InvariantCulture));
    public static JsonValue From(double value)
    {
        if (!double.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "JSON numbers must be finite");
        return new(JsonValueType.Number, text: value.ToString("R", CultureInfo.InvariantCulture));
    }
    public static JsonValue NewObject() => new(JsonValueType.Object);
    public static JsonValue NewArray() => new(JsonValueType.Array);

    /// <summary>Parses one JSON document. Throws <see cref="JsonException"/> on malformed text.</summary>
    public static JsonValue Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        using JsonDocument doc = JsonDocument.Parse(text);
        return FromElement(doc.RootElement);
    }

    /// <summary>Parses one JSON document; on failure gives false and the parser's message.</summary>
    public static bool TryParse(string? text, out JsonValue? value, out string? error)
    {
        value = null;
        if (text == null) { error = "JSON text is null"; return false; }
        try
        {
            value = Parse(text);
            error = null;
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
    }

    private static JsonValue FromElement(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var obj = NewObject();
                foreach (JsonProperty p in e.EnumerateObject()) obj[p.Name] = FromElement(p.Value);
                return obj;
            case JsonValueKind.Array:
                var arr = NewArray();
                foreach (JsonElement item in e.EnumerateArray()) arr.Add(FromElement(item));
                return arr;
            case JsonValueKind.String: return new(JsonValueType.String, text: e.GetString());
            case JsonValueKind.Number: return new(JsonValueType.Number, text: e.GetRawText());
            case JsonValueKind.True: return From(true);
            case JsonValueKind.False: return From(false);
            default: return Null();
        }
    }

    // ---- objects ----

    /// <summary>Whether this is an object holding a member of that name (a JSON null member counts).</summary>
    public bool Has(string name) => IndexOf(name) >= 0;

    public bool TryGet(string name, out JsonValue value)
    {
        int i = IndexOf(name);
        value = i >= 0 ? _members![i].Value : null!;
        return i >= 0;
    }

    /// <summary>Reads a member (throws <see cref="KeyNotFoundException"/> when it is missing) or sets one
    /// (a new name goes last, an existing one keeps its place).</summary>
    public JsonValue this[string name]
    {
        get
        {
            RequireType(JsonValueType.Object);
            int i = IndexOf(name);
            if (i < 0) throw new KeyNotFoundException($"JSON member \"{name}\" is missing");
            return _members![i].Value;
        }
        set
        {
            RequireType(JsonValueType.Object);
            ArgumentNullException.ThrowIfNull(name);
            ArgumentNullException.ThrowIfNull(value);
            int i = IndexOf(name);
            if (i >= 0) _members![i] = new(name, value);
            else _members!.Add(new(name, value));
        }
    }

    /// <summary>Member names of an object, in order.</summary>
    public IEnumerable<string> Keys
    {
        get
        {
            RequireType(JsonValueType.Object);
            return _members!.Select(m => m.Key);
        }
    }

    public IReadOnlyList<KeyValuePair<string, JsonValue>> Members
    {
        get
        {
            RequireType(JsonValueType.Object);
            return _members!;
        }
    }

    private int IndexOf(string name)
    {
        if (_members == null) return -1;
        for (int i = 0; i < _members.Count; i++)
            if (string.Equals(_members[i].Key, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    // ---- arrays ----

    public JsonValue this[int index]
    {
        get
        {
            RequireType(JsonValueType.Array);
            return _items![index];
        }
    }

    public void Add(JsonValue item)
    {
        RequireType(JsonValueType.Array);
        ArgumentNullException.ThrowIfNull(item);
        _items!.Add(item);
    }

    public IReadOnlyList<JsonValue> Items
    {
        get
        {
            RequireType(JsonValueType.Array);
            return _items!;
        }
    }

    /// <summary>Number of members of an object or items of an array.</summary>
    public int Count => _type switch
    {
        JsonValueType.Object => _members!.Count,
        JsonValueType.Array => _items!.Count,
        _ => throw WrongType("an object or an array"),
    };

    // ---- typed reads: each throws InvalidOperationException on another kind (JSON null included) ----

    public string AsString()
    {
        RequireType(JsonValueType.String);
        return _text!;
    }

    public bool AsBool()
    {
        RequireType(JsonValueType.Boolean);
        return _bool;
    }

    public long AsLong()
    {
        if (!IsInteger) throw WrongType("an integer");
        return long.Parse(_text!, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
    }

    public int AsInt()
    {
        long v = AsLong();
        if (v < int.MinValue || v > int.MaxValue) throw new OverflowException($"JSON integer {v} does not fit 32 bits");
        return (int)v;
    }

    public double AsDouble()
    {
        RequireType(JsonValueType.Number);
        return double.Parse(_text!, NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    private void RequireType(JsonValueType type)
    {
        if (_type != type) throw WrongType("a JSON " + type.ToString().ToLowerInvariant());
    }

    private InvalidOperationException WrongType(string wanted) =>
        new($"JSON value is {_type.ToString().ToLowerInvariant()}, not {wanted}");

    // ---- writing ----

    /// <summary>Compact JSON text.</summary>
    public string ToJson()
    {
        var buffer = new MemoryStream();
        var options = new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        using (var writer = new Utf8JsonWriter(buffer, options)) Write(writer);
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    public override string ToString() => ToJson();

    private void Write(Utf8JsonWriter w)
    {
        switch (_type)
        {
            case JsonValueType.Null: w.WriteNullValue(); break;
            case JsonValueType.Boolean: w.WriteBooleanValue(_bool); break;
            case JsonValueType.Number: w.WriteRawValue(_text!, skipInputValidation: true); break;
            case JsonValueType.String: w.WriteStringValue(_text); break;
            case JsonValueType.Array:
                w.WriteStartArray();
                foreach (JsonValue item in _items!) item.Write(w);
                w.WriteEndArray();
                break;
            case JsonValueType.Object:
                w.WriteStartObject();
                foreach (var m in _members!)
                {
                    w.WritePropertyName(m.Key);
                    m.Value.Write(w);
                }
                w.WriteEndObject();
                break;
        }
    }
}
