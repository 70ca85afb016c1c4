/*
 * Checks the table compiler and the runtime reader against each other: CSV text is compiled to
 * bytes, and the same bytes are read back into config records. One test covers value ranges and
 * quoting, one runs the packing command over the sample tables on disk, and one feeds malformed
 * sources that must be refused. A change to the binary layout has to be made on both sides, or the
 * first two tests fail.
 */
using Config;
using Packer.Tables;

namespace Framework.Tests.Config;

public class PackerRoundTripTests
{
    /// <summary>
    /// Walks up from the test binaries until a folder holds Game.slnx, so the result does not
    /// depend on the build output's depth. If no parent has it, dir ends as null and the assertion
    /// fails.
    /// </summary>
    private static string SampleTables
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) dir = dir.Parent;
            Assert.NotNull(dir);
            return Path.Combine(dir.FullName, "samples", "Content", "Tables");
        }
    }

    [Fact]
    public void EveryFieldTypeAndCsvQuotingSurviveTheRoundTrip()
    {
        // The first row has doubled quotes, a comma and a line break inside quoted cells, then a
        // blank line that must yield no record. The second row leaves nearly all cells empty. The
        // numbers include 2 to the powers 7, 14, 21 and 28 and the limits of int and long.
        const string source =
            "id:int,name:string,title:string,rarity:int,hp:int,attack:int,defense:int,speed:float,critRate:float,isRanged:bool,power:long,description:string\r\n" +
            "1,\"a, \"\"b\"\"\",星辰,0,127,128,16384,1.25,0.1,true,-9000000000,\"two\nlines\"\r\n" +
            "\r\n" +
            "-5,,,,,,,,,false,,\r\n" +
            "268435456,x,y,2097152,-1,2147483647,-2147483648,-0.5,1e-3,1,9223372036854775807,z\r\n";
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        // German writes the decimal separator as a comma, so a compiler that parsed with the
        // current culture would misread 1.25. The old culture is restored even if compiling
        // throws.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        byte[] compiled;
        try { compiled = TableCompiler.Compile("heroes", source); }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
        var map = ConfigBinLoader.LoadBin(typeof(HeroConfig), compiled);

        // The order is checked too: records come back in source row order, not sorted by id.
        Assert.Equal([1, -5, 268435456], map.Keys);
        var first = (HeroConfig)map[1];
        Assert.Equal(("a, \"b\"", "星辰", 0, 127, 128, 16384), (first.name, first.title, first.rarity, first.hp, first.attack, first.defense));
        Assert.Equal((1.25f, 0.1f, true, -9000000000L, "two\nlines"), (first.speed, first.critRate, first.isRanged, first.power, first.description));
        var empty = (HeroConfig)map[-5];
        // Empty cells read back as zero, false or an empty string, never as null.
        Assert.Equal(("", 0, 0f, false, 0L, ""), (empty.name, empty.hp, empty.speed, empty.isRanged, empty.power, empty.description));
        var wide = (HeroConfig)map[268435456];
        // The source wrote the bool as 1 and critRate as 1e-3, so these also prove that both
        // spellings are accepted.
        Assert.Equal((2097152, -1, int.MaxValue, int.MinValue, -0.5f, 0.001f, true, long.MaxValue),
            (wide.rarity, wide.hp, wide.attack, wide.defense, wide.speed, wide.critRate, wide.isRanged, wide.power));
    }

    [Fact]
    public void SampleTablesCompileAndRead()
    {
        // A unique folder keeps parallel or repeated runs from reading each other's output. The
        // finally block removes it even when an assertion fails.
        string output = Path.Combine(Path.GetTempPath(), "tables-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(0, TableCommand.Run([SampleTables, output]));
            var heroes = ConfigBinLoader.LoadBin(typeof(HeroConfig), File.ReadAllBytes(Path.Combine(output, "heroes.bytes")));
            Assert.Equal("以星辰之力施放范围法术; 引用 \"星落\"", ((HeroConfig)heroes[1003]).description);
            var items = ConfigBinLoader.LoadBin(typeof(ItemConfig), File.ReadAllBytes(Path.Combine(output, "items.bytes")));
            Assert.Equal("一把普通的剑, 攻击 +10", ((ItemConfig)items[201]).description);
            Assert.False(((ItemConfig)items[201]).stackable);

            var common = new ConstConfig();
            Assert.True(common.Init(false, null, File.ReadAllBytes(Path.Combine(output, "common.bytes"))));
            Assert.Equal(60, common.GetInt("max_level"));
            Assert.Equal(1.5f, common.GetFloat("crit_damage_rate"));
            Assert.Equal("限时商店, 每日刷新", common.GetString("shop_notice"));
        }
        finally
        {
            if (Directory.Exists(output)) Directory.Delete(output, true);
        }
    }

    /// <summary>
    /// Each case breaks one rule and expects a fragment of the message. In the second, the header
    /// has two columns but the row has three fields; in the last, the common table lacks the
    /// valueLanguage column.
    /// </summary>
    [Theory]
    [InlineData("heroes", "id:int,hp:integer\n1,2\n", "unknown type")]
    [InlineData("heroes", "id:int,hp:int\n1,2,3\n", "3 fields")]
    [InlineData("heroes", "id:int,hp:int\n1,x\n", "'x' is not a int")]
    [InlineData("heroes", "id:int,hp:int\n1,2\n1,3\n", "id 1 appears twice")]
    [InlineData("heroes", "name:string\nx\n", "id:int column")]
    [InlineData("heroes", "id:int,id:int\n", "appears twice")]
    [InlineData("heroes", "id:int,name:string\n1,\"open\n", "unterminated")]
    [InlineData("common", "id:int,key:string,value:string\n", "common table's header")]
    public void BadSourcesAreRejectedWithTheReason(string table, string source, string reason)
    {
        var error = Assert.Throws<TableFormatException>(() => TableCompiler.Compile(table, source));
        Assert.Contains(reason, error.Message);
    }
}
