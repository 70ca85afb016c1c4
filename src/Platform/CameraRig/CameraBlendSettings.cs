/*
 * Turns JSON text into a list of custom blends. FromJson deserializes into the private BlendFile
 * and BlendEntry shapes, then checks the entries in file order and adds a CustomBlend for each.
 * The first bad entry throws, so a caller never receives partly filled settings.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Platform.CameraRig;

/// <summary>
/// A blend-settings asset: the custom blends a camera brain uses between named cameras. Stored as
/// JSON: <c>{"blends": [{"from": "A", "to": "*", "style": "EaseInOut", "time": 0.5}]}</c>.
/// </summary>
public sealed class CameraBlendSettings : Asset
{
    public List<CustomBlend> CustomBlends { get; } = new();

    /// <summary>Reads the JSON form; throws <see cref="InvalidDataException"/> when it is not one.</summary>
    public static CameraBlendSettings FromJson(string json, string name = "")
    {
        BlendFile? file;
        try
        {
            file = JsonSerializer.Deserialize<BlendFile>(json, Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"blend settings {name} are not valid JSON: {e.Message}", e);
        }
        var settings = new CameraBlendSettings { Name = name };
        // JSON that is just null gives no file object, and "blends": null gives no list; both end
        // as settings without custom blends, not as an error.
        foreach (var b in file?.Blends ?? new())
        {
            if (string.IsNullOrEmpty(b.From) || string.IsNullOrEmpty(b.To))
                throw new InvalidDataException($"blend settings {name}: a blend needs both camera names");
            if (!Enum.TryParse<CameraBlendStyle>(b.Style, ignoreCase: false, out var style))
                throw new InvalidDataException($"blend settings {name}: unknown blend style \"{b.Style}\"");
            // The comparison is negated so that NaN is refused along with negative times; 0
            // passes.
            if (!(b.Time >= 0f)) throw new InvalidDataException($"blend settings {name}: a blend time must not be negative");
            settings.CustomBlends.Add(new CustomBlend(b.From, b.To, new CameraBlendDefinition(style, b.Time)));
        }
        return settings;
    }

    private static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = true };

    private sealed class BlendFile
    {
        [JsonPropertyName("blends")] public List<BlendEntry> Blends { get; set; } = new();
    }

    /// <summary>
    /// The initial values stay when the JSON leaves a key out: an entry with only from and to
    /// becomes EaseInOut over 2 seconds, while a missing name stays empty and is refused by
    /// FromJson.
    /// </summary>
    private sealed class BlendEntry
    {
        [JsonPropertyName("from")] public string From { get; set; } = string.Empty;
        [JsonPropertyName("to")] public string To { get; set; } = string.Empty;
        [JsonPropertyName("style")] public string Style { get; set; } = nameof(CameraBlendStyle.EaseInOut);
        [JsonPropertyName("time")] public float Time { get; set; } = CameraBlendDefinition.Default.Time;
    }
}
