/*
 * Runs the sample's tables through the whole path: the CSV text is found under the repository root
 * and compiled in memory, the "Config" module is loaded into a collectible context, and
 * ConfigBinLoader fills records whose types are looked up by name. Because those types are known
 * only at run time, values are read through reflection.
 */
using System.Runtime.Loader;
using Framework.Tests.HotUpdate;
using Packer.Tables;

namespace Framework.Tests.Config;

/// <summary>The record classes of the sample's "Config" module read the sample's compiled tables.</summary>
public class SampleRecordTests
{
    private static string SampleTable(string name)
    {
        // Climbs from the test's output folder to the one holding Game.slnx; passing the drive
        // root leaves dir null, which the assert below reports.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return File.ReadAllText(Path.Combine(dir.FullName, "samples", "Content", "Tables", name + ".csv"));
    }

    private static object? Field(IConfig record, string name) => record.GetType().GetField(name)!.GetValue(record);

    [Fact]
    public void ModuleRecordsAreCreatedFromTheirTypesAndReadEveryRow()
    {
        var context = new AssemblyLoadContext("sample-config", isCollectible: true);
        try
        {
            using var module = File.OpenRead(HotfixFiles.SampleModulePath("Config"));
            var assembly = context.LoadFromStream(module);

            var heroes = ConfigBinLoader.LoadBin(assembly.GetType("Config.HeroConfig", true)!, TableCompiler.Compile("heroes", SampleTable("heroes")));
            Assert.Equal([1001, 1002, 1003, 1004], heroes.Keys);
            IConfig hero = heroes[1003];
            Assert.Equal("墨言", Field(hero, "name"));
            Assert.Equal(0.9f, Field(hero, "speed"));
            Assert.Equal(true, Field(hero, "isRanged"));
            // Field returns a boxed value, so the expected literal carries the field's own type:
            // 21000L for a long, 0.9f for a float.
            Assert.Equal(21000L, Field(hero, "power"));
            Assert.Equal("以星辰之力施放范围法术; 引用 \"星落\"", Field(hero, "description"));

            var items = ConfigBinLoader.LoadBin(assembly.GetType("Config.ItemConfig", true)!, TableCompiler.Compile("items", SampleTable("items")));
            IConfig sword = items[201];
            // These casts unbox, so they need the exact field types.
            Assert.Equal((2, 500, false), ((int)Field(sword, "type")!, (int)Field(sword, "price")!, (bool)Field(sword, "stackable")!));
            Assert.Equal("一把普通的剑, 攻击 +10", Field(sword, "description"));
        }
        finally
        {
            context.Unload();
        }
    }
}
