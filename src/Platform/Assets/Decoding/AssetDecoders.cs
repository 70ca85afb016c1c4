using Engine;

namespace Platform.Assets;

/// <summary>
/// Turns stored bytes into asset objects by the type the caller asks for. Built in: textures (PNG),
/// object templates (JSON), sounds (WAVE) and text assets (any file); other types register their decoder. A request
/// for a base type (<see cref="Asset"/>) takes the first of these that accepts the file's extension.
/// A decoder gives the main asset first, then any sub-assets.
/// </summary>
public static class AssetDecoders
{
    private sealed record Entry(Type Type, Func<string, bool> Accepts, Func<AssetData, Asset[]> Decode);

    private static readonly List<Entry> Entries = new();

    static AssetDecoders()
    {
        Register<Texture2D>(ext => ext == ".png", d => [PngTexture.Decode(d.Bytes, d.Name)]);
        Register<ObjectTemplate>(ext => ext == ".json", d => [ReadTemplate(d)]);
        Register<TextAsset>(_ => true, d => [new TextAsset(d.Name, d.Bytes)]);
        Register<AudioClip>(ext => ext == ".wav", d => [WavReader.Read(d.Bytes, d.Name)]);
        Register<CameraRig.CameraBlendSettings>(ext => ext == ".json", d => [CameraRig.CameraBlendSettings.FromJson(new TextAsset(d.Name, d.Bytes).Text, d.Name)]);
    }

    private static ObjectTemplate ReadTemplate(AssetData d)
    {
        try
        {
            return ObjectTemplate.Parse(new TextAsset(d.Name, d.Bytes).Text, d.Name);
        }
        catch (TemplateFormatException e)
        {
            throw new InvalidDataException($"template {d.AssetPath} is malformed: {e.Message}", e);
        }
    }

    /// <summary>Registers (or replaces) the decoder of <typeparamref name="T"/> for the extensions it accepts.</summary>
    public static void Register<T>(Func<string, bool> acceptsExtension, Func<AssetData, Asset[]> decode) where T : Asset
    {
        lock (Entries)
        {
            Entries.RemoveAll(e => e.Type == typeof(T));
            Entries.Add(new Entry(typeof(T), acceptsExtension, decode));
        }
    }

    /// <summary>
    /// Decodes the bytes for a request of <paramref name="type"/>: its own decoder, else the first
    /// registered decoder of a subtype that accepts the file's extension. Throws when none fits or the
    /// bytes are not what the decoder reads.
    /// </summary>
    public static Asset[] Decode(AssetData data, Type type)
    {
        Entry? entry;
        lock (Entries)
        {
            entry = Entries.FirstOrDefault(e => e.Type == type)
                ?? Entries.FirstOrDefault(e => type.IsAssignableFrom(e.Type) && e.Accepts(data.Extension));
        }
        if (entry == null) throw new NotSupportedException($"no decoder reads {data.AssetPath} as {type.Name}");
        var assets = entry.Decode(data);
        foreach (var a in assets)
        {
            if (string.IsNullOrEmpty(a.AssetId)) a.AssetId = data.AssetPath;
        }
        return assets;
    }
}
