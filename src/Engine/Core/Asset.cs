namespace Engine;

/// <summary>Base of loadable assets (textures, text, templates, materials...).</summary>
public abstract class Asset : EngineObject
{
    /// <summary>Identifier used by templates to reference this asset (a path or a built-in name).</summary>
    public string AssetId { get; set; } = string.Empty;

    internal void Release()
    {
        MarkedDestroyed = true;
        OnReleased();
    }

    /// <summary>A copy of this asset for instantiation; the default is a shallow copy.</summary>
    protected internal virtual Asset CloneAsset()
    {
        var copy = (Asset)MemberwiseClone();
        copy.MarkedDestroyed = false;
        return copy;
    }

    /// <summary>Frees what the asset holds; called once when destroyed.</summary>
    protected virtual void OnReleased() { }
}

/// <summary>Text or bytes shipped as an asset.</summary>
public sealed class TextAsset : Asset
{
    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public TextAsset(string name, string text) : this(name, System.Text.Encoding.UTF8.GetBytes(text)) { }

    public byte[] Bytes { get; }

    /// <summary>The bytes as UTF-8 text (a leading byte-order mark is dropped).</summary>
    public string Text
    {
        get
        {
            var span = Bytes.AsSpan();
            if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
            return System.Text.Encoding.UTF8.GetString(span);
        }
    }
}
