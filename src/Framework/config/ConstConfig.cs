using System.Globalization;
using System.Runtime.Serialization;

/// <summary>
/// The common key/value table: named constants with typed look-ups, and texts either given directly
/// or by a language id that the game resolves through <see cref="funcGetLanguageStr"/>.
/// </summary>
public class ConstConfig
{
    /// <summary>A record of the "common" table: a size prefix, then id, key, value and language text.</summary>
    public class CommonConfig : IConfig
    {
        public int id;
        public string key = string.Empty;
        public string value = string.Empty;
        public int LID_valueLanguage;
        public string valueLanguage = string.Empty;

        public int GetKey() => id;

        public void Deserialize(ConfigBuffer buffer)
        {
            int size = buffer.ReadCompactInt();
            int start = buffer.Position;
            id = buffer.ReadCompactInt();
            key = buffer.ReadString();
            value = buffer.ReadString();
            valueLanguage = buffer.ReadString();
            int consumed = buffer.Position - start;
            if (size < consumed)
                throw new InvalidOperationException(string.Format("read config {0} fail, expected size {1}, got size {2}", GetType().FullName, size, consumed));
            if (size > consumed)
            {
                // Padding of a newer exporter; it must still lie inside the data.
                if (size > buffer.End - start) throw new SerializationException();
                buffer.Position = start + size;
            }
        }
    }

    private readonly Dictionary<string, string> _common = new();
    private readonly Dictionary<string, int> _commonToLid = new();
    private readonly Dictionary<string, string> _commonToDirectLang = new();

    /// <summary>Language ids by key; game code may read and fill it.</summary>
    public Dictionary<string, int> dictCommonToLid => _commonToLid;

    /// <summary>Resolves a language id to the player's text.</summary>
    public Func<int, string?>? funcGetLanguageStr { get; set; }

    /// <summary>Fills the look-ups from the table file. Errors of the read propagate.</summary>
    public bool Init(bool debugMode, string? text, byte[] bytes)
    {
        foreach (IConfig config in ConfigBinLoader.LoadBin(typeof(CommonConfig), bytes).Values)
        {
            var record = (CommonConfig)config;
            _common[record.key] = record.value;
            if (record.LID_valueLanguage >= 1)
                _commonToLid[record.key] = record.LID_valueLanguage;
            else
                _commonToDirectLang[record.key] = record.valueLanguage;
        }
        return true;
    }

    /// <summary>The value as a decimal integer; an absent key gives the default, a value that does not parse 0.</summary>
    public int GetInt(string key, int defaultVal = 0)
    {
        if (!_common.TryGetValue(key, out string? value)) return defaultVal;
        return int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int result) ? result : 0;
    }

    /// <summary>The value as a decimal number with '.' as the point, whatever the device's locale.</summary>
    public float GetFloat(string key, float defaultVal = 0)
    {
        if (!_common.TryGetValue(key, out string? value)) return defaultVal;
        return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float result) ? result : 0;
    }

    /// <summary>
    /// The value; for an empty value the text in the player's language: the text from the file while no
    /// language ids are known, otherwise the text of the key's language id.
    /// </summary>
    public string? GetString(string key, string? defaultVal = null)
    {
        if (!_common.TryGetValue(key, out string? value)) return defaultVal;
        if (value.Length > 0) return value;
        if (_commonToLid.Count == 0)
            return _commonToDirectLang.TryGetValue(key, out string? direct) ? direct : defaultVal;
        if (!_commonToLid.TryGetValue(key, out int lid)) return defaultVal;
        return funcGetLanguageStr?.Invoke(lid) ?? string.Empty;
    }
}
