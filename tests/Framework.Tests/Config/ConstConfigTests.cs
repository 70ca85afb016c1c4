/*
 * Tests ConstConfig, a table of texts by key that Init reads and GetInt, GetFloat and GetString
 * query. Layout tests build records byte by byte with CommonRecord and Load, while value tests
 * compile CSV rows through LoadCsv. A present key whose text does not parse as a number gives 0,
 * not the caller's default. An empty value falls back to a language text, taken from the file or,
 * once language ids are set, from a callback.
 */
using System.Globalization;
using System.Runtime.Serialization;
using Packer.Tables;

namespace Framework.Tests.Config;

/// <summary>Runs under a culture whose decimal separator is a comma: look-ups must not depend on it.</summary>
public sealed class ConstConfigTests : IDisposable
{
    private static readonly byte[] Trailer = [0x04, 0, 0, 0, 0];

    /// <summary>
    /// The field initializer runs before the constructor body, so this holds the culture from
    /// before the switch to de-DE.
    /// </summary>
    private readonly CultureInfo _savedCulture = CultureInfo.CurrentCulture;

    public ConstConfigTests() => CultureInfo.CurrentCulture = new CultureInfo("de-DE");

    public void Dispose() => CultureInfo.CurrentCulture = _savedCulture;

    /// <summary>A common record with its size field; <paramref name="padding"/> extra bytes follow the fields.</summary>
    private static byte[] CommonRecord(int id, string key, string value, string language, int padding = 0, int? size = null)
    {
        var fields = new ConfigBinWriter();
        fields.WriteInt(id);
        fields.WriteString(key);
        fields.WriteString(value);
        fields.WriteString(language);
        var record = new ConfigBinWriter();
        // The size counts the fields and the padding but not itself. Passing size overrides it, to
        // write a record whose stated size is wrong.
        record.WriteInt(size ?? fields.Length + padding);
        record.WriteRaw(fields.ToArray());
        record.WriteRaw(new byte[padding]);
        return record.ToArray();
    }

    private static ConstConfig Load(params byte[][] records)
    {
        var config = new ConstConfig();
        Assert.True(config.Init(false, null, [.. records.SelectMany(r => r), .. Trailer]));
        return config;
    }

    private static ConstConfig LoadCsv(string rows) =>
        LoadFromBytes(TableCompiler.Compile("common", "id:int,key:string,value:string,valueLanguage:string\n" + rows));

    private static ConstConfig LoadFromBytes(byte[] bytes)
    {
        var config = new ConstConfig();
        Assert.True(config.Init(false, null, bytes));
        return config;
    }

    [Fact]
    public void PaddingAfterTheFieldsIsSkipped()
    {
        var config = Load(CommonRecord(1, "a", "1", "", padding: 3), CommonRecord(2, "b", "2", ""));
        Assert.Equal(1, config.GetInt("a"));
        Assert.Equal(2, config.GetInt("b"));
    }

    [Fact]
    public void SizeSmallerThanTheFieldsFailsNamingBothSizes()
    {
        // The fields take 8 bytes: 1 for the id, 4 for "key", 2 for "v" and 1 for the empty
        // language.
        var error = Assert.Throws<InvalidOperationException>(() => Load(CommonRecord(1, "key", "v", "", size: 2)));
        Assert.Equal("read config ConstConfig+CommonConfig fail, expected size 2, got size 8", error.Message);
    }

    [Fact]
    public void PaddingPastTheEndFailsWithTheReadError()
    {
        // Six bytes of fields leave 194 to skip, but only the five trailer bytes follow.
        byte[] record = CommonRecord(1, "a", "1", "", size: 200);
        var config = new ConstConfig();
        Assert.Throws<SerializationException>(() => config.Init(false, null, [.. record, .. Trailer]));
    }

    [Fact]
    public void LaterRecordOfTheSameKeyWins()
    {
        // The last record wins here, the reverse of ConfigBinLoader, which keeps the first record
        // of an id.
        var config = LoadCsv("1,speed,1,\n2,speed,2,\n");
        Assert.Equal(2, config.GetInt("speed"));
    }

    [Theory]
    [InlineData("12", 12)]
    [InlineData(" -7 ", -7)]
    [InlineData("+3", 3)]
    [InlineData("12a", 0)]
    [InlineData("1.5", 0)]
    [InlineData("1,000", 0)]
    [InlineData("", 0)]
    [InlineData("99999999999", 0)]
    public void GetIntParsesDecimalIntegers(string value, int expected)
    {
        // The quotes keep the comma of "1,000" inside the value. The default 42 must not come
        // back, since the key exists: malformed text gives 0, and so does 99999999999, which is
        // past int.MaxValue.
        var config = LoadCsv($"1,n,\"{value}\",\n");
        Assert.Equal(expected, config.GetInt("n", 42));
    }

    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData("-0.25", -0.25f)]
    [InlineData("2e3", 2000f)]
    [InlineData("1,5", 0f)]
    [InlineData("abc", 0f)]
    public void GetFloatUsesThePointWhateverTheCulture(string value, float expected)
    {
        // The "1,5" case proves something only under a comma culture, where a culture-aware parse
        // would return 1.5.
        Assert.Equal(",", CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator);
        var config = LoadCsv($"1,f,\"{value}\",\n");
        Assert.Equal(expected, config.GetFloat("f", 9f));
        Assert.Equal(9f, config.GetFloat("absent", 9f));
    }

    [Fact]
    public void AbsentKeysGiveTheDefault()
    {
        var config = LoadCsv("1,a,1,\n");
        Assert.Equal(5, config.GetInt("absent", 5));
        Assert.Equal(0, config.GetInt("absent"));
        Assert.Null(config.GetString("absent"));
        Assert.Equal("d", config.GetString("absent", "d"));
    }

    [Fact]
    public void EmptyValueGivesTheLanguageTextFromTheFile()
    {
        var config = LoadCsv("1,title,,欢迎\n2,blank,,\n3,plain,text,ignored\n");
        Assert.Equal("欢迎", config.GetString("title", "d"));
        // Value and language text are both empty, yet the key exists, so the result is empty and
        // not the default.
        Assert.Equal("", config.GetString("blank", "d"));
        Assert.Equal("text", config.GetString("plain", "d"));
    }

    [Fact]
    public void LanguageIdsSwitchEveryEmptyValueToTheCallback()
    {
        var config = LoadCsv("1,title,,欢迎\n2,other,,其他\n3,plain,text,\n");
        // A single id is enough to leave the file's texts unused, even for keys without an id of
        // their own.
        config.dictCommonToLid["title"] = 17;
        Assert.Equal("", config.GetString("title", "d")); // no callback yet
        config.funcGetLanguageStr = lid => lid == 17 ? "Welcome" : null;
        Assert.Equal("Welcome", config.GetString("title", "d"));
        Assert.Equal("d", config.GetString("other", "d"));   // no id for it: the default, not the file's text
        Assert.Equal("text", config.GetString("plain", "d"));
        config.dictCommonToLid["other"] = 3;
        Assert.Equal("", config.GetString("other", "d"));    // the callback has no text for 3
    }
}
