/*
 * Checks how LoadBin turns a binary table into a map from id to record, and how it refuses damaged
 * data or unusable record classes. The tables are put together by hand: records one after another,
 * then a closing field of four bytes. Record and Trailer supply the pieces, and the failing tests
 * spoil one of them.
 */
using Config;
using System.Runtime.Serialization;

namespace Framework.Tests.Config;

public class ConfigBinLoaderTests
{
    /// <summary>
    /// A length byte of 4 and its four bytes; the tests below show that the length is what marks a
    /// valid end.
    /// </summary>
    private static readonly byte[] Trailer = [0x04, 0xDE, 0xAD, 0xBE, 0xEF];

    /// <summary>
    /// The id takes one byte, so keep it below 128: a set high bit starts the two-byte form used
    /// for the large table. The second byte is the name's length.
    /// </summary>
    private static byte[] Record(int id, string name) => [(byte)id, (byte)name.Length, .. System.Text.Encoding.ASCII.GetBytes(name)];

    [Fact]
    public void OneRecordAndTheTrailerGiveOneEntry()
    {
        var map = ConfigBinLoader.LoadBin(typeof(NamedRecord), [.. Record(3, "abc"), .. Trailer]);
        var record = Assert.IsType<NamedRecord>(Assert.Single(map).Value);
        Assert.Equal(3, map.Keys.Single());
        Assert.Equal("abc", record.name);
    }

    [Fact]
    public void OnlyTheTrailerIsAnEmptyTable()
    {
        Assert.Empty(ConfigBinLoader.LoadBin(typeof(NamedRecord), Trailer));
    }

    [Fact]
    public void DuplicateIdKeepsTheFirstRecordAndLogsOnce()
    {
        using var log = new LogCapture();
        var map = ConfigBinLoader.LoadBin(typeof(NamedRecord), [.. Record(7, "first"), .. Record(8, "x"), .. Record(7, "second"), .. Trailer]);
        // The keys stay in the order of first appearance, and the later record with id 7 is
        // dropped.
        Assert.Equal([7, 8], map.Keys);
        Assert.Equal("first", ((NamedRecord)map[7]).name);
        Assert.Equal(["配置Framework.Tests.Config.NamedRecord id: 7 重复."], log.Errors);
    }

    [Fact]
    public void LargeTableKeepsEveryRecordInFileOrderPastTheMapSizing()
    {
        // Short records first, then longer ones: the map is sized from the first records' lengths.
        static byte[] Long(int id, string name) => [(byte)(0x80 | (id >> 8)), (byte)id, (byte)name.Length, .. System.Text.Encoding.ASCII.GetBytes(name)];
        var bytes = new List<byte>();
        // The first 300 records take 3 bytes each and later ones 13 or 14, so a size guessed from
        // the start is wrong for the rest. Id 4321 is 0x10E1, written as 0x90 0xE1.
        for (int id = 1; id <= 5000; id++) bytes.AddRange(Long(id, id <= 300 ? "" : "record " + id));
        bytes.AddRange(Trailer);
        var map = ConfigBinLoader.LoadBin(typeof(NamedRecord), bytes.ToArray());
        Assert.Equal(Enumerable.Range(1, 5000), map.Keys);
        Assert.Equal("record 4321", ((NamedRecord)map[4321]).name);
        Assert.Equal("", ((NamedRecord)map[256]).name);
    }

    [Fact]
    public void ShortTrailerFailsWithTheVersionMessage()
    {
        // The closing field is well formed but three bytes long instead of four.
        var error = Assert.Throws<InvalidOperationException>(() =>
            ConfigBinLoader.LoadBin(typeof(NamedRecord), [.. Record(1, "a"), 0x03, 0x00, 0x00, 0x00]));
        Assert.Equal("二进制文件Framework.Tests.Config.NamedRecord版本不一致", error.Message);
    }

    [Fact]
    public void RecordRunningIntoTheTrailerFails()
    {
        // The name claims 4 bytes but only 2 were written: the record eats into the trailer,
        // and what is left of it no longer reads as a 4-byte field.
        byte[] bytes = [0x01, 0x04, 0x41, 0x42, 0x04, 0x00, 0x00, 0x00, 0x00];
        // The name takes 41 42 04 00, which leaves three zero bytes: the next length reads as 0,
        // not 4.
        var error = Assert.Throws<InvalidOperationException>(() => ConfigBinLoader.LoadBin(typeof(NamedRecord), bytes));
        Assert.Contains("版本不一致", error.Message);
    }

    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { 0x04, 0x00, 0x00 })]
    public void DataEndingInsideAFieldFail(byte[] bytes)
    {
        // Data that runs out, here with no bytes or with two of a promised four, gives a
        // SerializationException, not the version error.
        Assert.Throws<SerializationException>(() => ConfigBinLoader.LoadBin(typeof(NamedRecord), bytes));
    }

    [Fact]
    public void RecordReadingNothingFailsInsteadOfLooping()
    {
        // A record that reads nothing leaves the position where it was, so the loader must notice
        // this or it would never reach the end.
        var error = Assert.Throws<InvalidOperationException>(() =>
            ConfigBinLoader.LoadBin(typeof(EmptyReadRecord), [.. Record(1, "abc"), .. Trailer]));
        Assert.Contains(typeof(EmptyReadRecord).FullName!, error.Message);
    }

    [Theory]
    [InlineData(typeof(NoDefaultConstructorRecord))]
    [InlineData(typeof(string))]
    [InlineData(typeof(IConfig))]
    public void ClassThatCannotBeCreatedFails(Type type)
    {
        // No parameterless constructor, a string and an interface: the error must name the class
        // in each case.
        var error = Assert.Throws<InvalidOperationException>(() => ConfigBinLoader.LoadBin(type, [.. Record(1, "abc"), .. Trailer]));
        Assert.Contains(type.FullName!, error.Message);
    }

    [Fact]
    public void ConfigTypeEqualityAndText()
    {
        var a = new ConfigType(typeof(NamedRecord), "named", 2);
        Assert.Equal(a, new ConfigType(typeof(NamedRecord), "named", 2));
        // A different type or number alone makes two values unequal.
        Assert.NotEqual(a, new ConfigType(typeof(ItemConfig), "named", 2));
        Assert.NotEqual(a, new ConfigType(typeof(NamedRecord), "named", 3));
        Assert.Equal("[named-2-Framework.Tests.Config.NamedRecord]", a.ToString());
    }
}
