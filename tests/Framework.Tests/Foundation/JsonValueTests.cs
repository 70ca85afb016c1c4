/*
 * Pins down how JsonValue parses, reads, edits and writes JSON. Reads are strict: a wrong kind, a
 * fraction or a missing member throws instead of being converted. Writing has to give back the
 * parsed text unchanged, including member order and the spelling of numbers.
 */
using System.Text.Json;

namespace Framework.Tests.Foundation;

public class JsonValueTests
{
    [Fact]
    public void MissingMember_JsonNull_AndAString_StayApart()
    {
        JsonValue v = JsonValue.Parse("""{"a":null,"b":"x"}""");

        Assert.True(v.Has("a"));
        Assert.True(v["a"].IsNull);
        Assert.False(v.Has("c"));
        Assert.False(v.TryGet("c", out _));
        // A missing member throws KeyNotFoundException, while a present null only throws once it
        // is read as a string.
        Assert.Throws<KeyNotFoundException>(() => v["c"]);
        Assert.Throws<InvalidOperationException>(() => v["a"].AsString());
        Assert.Equal("x", v["b"].AsString());
    }

    /// <summary>
    /// 9007199254740993 is 2^53 + 1, which a double cannot hold, so this row fails if the number
    /// passes through floating point. 1.0 and 1e3 are whole in value but are refused for how they
    /// are written.
    /// </summary>
    [Theory]
    [InlineData("1", true, 1L)]
    [InlineData("-9007199254740993", true, -9007199254740993L)]
    [InlineData("1.0", false, 0L)]
    [InlineData("1e3", false, 0L)]
    [InlineData("\"1\"", false, 0L)]
    public void Integers_AreExact_AndOnlyWrittenWithoutFraction(string text, bool isInteger, long value)
    {
        JsonValue v = JsonValue.Parse(text);
        Assert.Equal(isInteger, v.IsInteger);
        if (isInteger) Assert.Equal(value, v.AsLong());
        else Assert.Throws<InvalidOperationException>(() => v.AsLong());
    }

    [Fact]
    public void Writing_KeepsMemberOrder_NumbersAndCjkText()
    {
        // 2.50 would lose its last zero if it were stored as a double and formatted again.
        const string text = """{"z":1,"a":[true,false,null,2.50,"文字, \"引号\""],"m":{"k":-0}}""";
        Assert.Equal(text, JsonValue.Parse(text).ToJson());
    }

    [Fact]
    public void SettingAnExistingMember_KeepsItsPlace()
    {
        JsonValue v = JsonValue.NewObject();
        v["first"] = JsonValue.From(1);
        // The cast selects the string overload; a null string becomes a JSON null, not an absent
        // member.
        v["second"] = JsonValue.From((string?)null);
        v["first"] = JsonValue.From("again");

        Assert.Equal("""{"first":"again","second":null}""", v.ToJson());
        Assert.Equal(["first", "second"], v.Keys);
    }

    [Theory]
    [InlineData("{\"a\":")]
    [InlineData("")]
    [InlineData("{} {}")]
    [InlineData("{'a':1}")]
    public void MalformedText_FailsWithTheParsersMessage(string text)
    {
        // ThrowsAny also accepts types derived from JsonException, which Throws would refuse.
        Assert.ThrowsAny<JsonException>(() => JsonValue.Parse(text));
        Assert.False(JsonValue.TryParse(text, out JsonValue? v, out string? error));
        Assert.Null(v);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void WrongKindReads_Throw()
    {
        JsonValue arr = JsonValue.Parse("[1]");
        Assert.Throws<InvalidOperationException>(() => arr["x"]);
        Assert.Throws<InvalidOperationException>(() => JsonValue.Parse("1").Count);
        Assert.Throws<InvalidOperationException>(() => JsonValue.Parse("\"true\"").AsBool());
        // 4294967296 is 2^32: a valid integer that fits a long but not an int, hence an overflow
        // and not a wrong kind.
        Assert.Throws<OverflowException>(() => JsonValue.Parse("4294967296").AsInt());
        Assert.Equal(1, arr[0].AsInt());
    }
}
