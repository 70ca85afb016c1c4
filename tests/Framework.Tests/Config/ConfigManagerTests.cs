/*
 * Drives the config manager's asynchronous load from start to finish in a headless engine, with
 * tables compiled in memory instead of read from disk. The constructor fills a map of table bytes,
 * and the asset source looks names up in it at request time, so a test can damage, add or remove a
 * table before it calls StartLoad. Run then steps engine frames until the load task ends, after
 * which the tests look at the stored tables, the logged errors and the assets still held. The
 * manager is a static singleton shared by the tests, so Dispose has to drop it after each one.
 */
using Config;
using Framework.Tests.Resources;
using Engine;
using Engine.Hosting;
using FrameWork;
using Packer.Tables;

namespace Framework.Tests.Config;

/// <summary>
/// A concrete manager closed over itself, which gives the tests a singleton of their own and a way
/// to reach whole tables by id.
/// </summary>
public sealed class TestConfigManager : ConfigManager<TestConfigManager>
{
    public Dictionary<int, IConfig>? Table(int configType) => GetAllConfig(configType);
}

/// <summary>A headless engine whose resource loads are served from a map of table files in the folder "Config".</summary>
public sealed class ConfigManagerTests : IDisposable
{
    private const string Folder = "Config";
    /// <summary>
    /// Each row fills a different column: max_level puts 60 in value, while title leaves value
    /// empty and has its text in valueLanguage. GetString("title") must therefore find the second
    /// column.
    /// </summary>
    private const string CommonSource = "id:int,key:string,value:string,valueLanguage:string\n1,max_level,60,\n2,title,,欢迎\n";

    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = new();
    private readonly Dictionary<string, byte[]> _files = new();

    public ConfigManagerTests()
    {
        // A null answer stands for a missing asset. It is given for another folder, a name not in
        // the map, or a requested type that a TextAsset cannot be assigned to.
        TestAssets.Source = (folder, name, type) =>
            folder == Folder && _files.TryGetValue(name, out byte[]? bytes) && type.IsAssignableFrom(typeof(TextAsset)) ? new TextAsset(name, bytes) : null;
        TestAssets.Install();
        _files["common"] = TableCompiler.Compile("common", CommonSource);
        _files["named"] = TableCompiler.Compile("named", "id:int,name:string\n1,one\n2,two\n");
        _files["items"] = TableCompiler.Compile("items", "id:int,name:string,type:int,price:int,stackable:bool,description:string\n201,铁剑,2,500,false,剑\n");
        _files["heroes"] = TableCompiler.Compile("heroes",
            "id:int,name:string,title:string,rarity:int,hp:int,attack:int,defense:int,speed:float,critRate:float,isRanged:bool,power:long,description:string\n" +
            "1001,艾琳,晨曦骑士,3,1200,85,60,1.0,0.05,false,12000,骑士\n");
    }

    public void Dispose()
    {
        // The singleton outlives the test object, so without this call its tables and load state
        // would carry over into the next test. It goes first, while the asset source, log capture
        // and host still exist.
        TestConfigManager.Dispose();
        TestAssets.Source = null;
        _log.Dispose();
        _host.Dispose();
    }

    private static TestConfigManager Manager => TestConfigManager.instance;

    /// <summary>
    /// The last argument is the table id, the key that Table takes and that must differ between the
    /// entries of one load.
    /// </summary>
    private static readonly ConfigType Named = new(typeof(NamedRecord), "named", 1);
    private static readonly ConfigType Items = new(typeof(ItemConfig), "items", 2);
    private static readonly ConfigType Heroes = new(typeof(HeroConfig), "heroes", 3);

    private T Run<T>(Task<T> task)
    {
        // The load needs engine frames to advance, so blocking on the task alone could hang. Once
        // the task is complete, GetResult returns at once and rethrows a failure as its own type,
        // not wrapped in an AggregateException.
        Assert.True(_host.RunUntil(() => task.IsCompleted, 5000, sleepMsPerFrame: 1), "the load did not end");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Every asset the loads took has been given back.</summary>
    private void AssertAssetsReleased()
    {
        Assert.Empty(Manager.resList);
        Assert.Empty(TestAssets.AllReferences);
    }

    [Fact]
    public void EmptyListLoadsOnlyTheCommonTable()
    {
        Assert.True(Run(Manager.StartLoad(Folder, [])));
        Assert.Equal(60, Manager.common!.GetInt("max_level"));
        Assert.Equal("欢迎", Manager.common.GetString("title"));
        Assert.Null(Manager.GetConfig<NamedRecord>(1));
        // The common table is requested even though the list is empty, and it is the only request
        // made.
        Assert.Single(TestAssets.Requests);
        AssertAssetsReleased();
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void TablesAreLookedUpByClassAndIdAndProgressReachesOne()
    {
        _files["named2"] = _files["named"];
        var progress = new List<float>();
        // NamedRecord and OtherNamedRecord share one layout and the same bytes, so only the record
        // class can tell their tables apart.
        var list = new List<ConfigType> { Named, Items, Heroes, new(typeof(OtherNamedRecord), "named2", 4) };
        Assert.True(Run(Manager.StartLoad(Folder, list, progress.Add)));

        Assert.Equal("two", Manager.GetConfig<NamedRecord>(2)!.name);
        Assert.Equal("two", Manager.GetConfig<OtherNamedRecord>(2u)!.name);
        Assert.Equal(500, Manager.GetConfig<ItemConfig>(201)!.price);
        Assert.Equal(12000L, Manager.GetConfig<HeroConfig>(1001)!.power);
        Assert.Null(Manager.GetConfig<HeroConfig>(1));
        // This class was not in the list, so the lookup answers null instead of raising.
        Assert.Null(Manager.GetConfig<EmptyReadRecord>(1));
        Assert.Equal(2, Manager.Table(1)!.Count);

        Assert.NotEmpty(progress);
        Assert.Equal(1f, progress[^1]);
        for (int i = 0; i < progress.Count; i++)
        {
            // With four tables, each report times 4 must be a whole number: 0.25 gives 1 and 0.75
            // gives 3. The next check also demands that reports rise, so no value may be repeated.
            Assert.Equal(0f, progress[i] * 4 - MathF.Round(progress[i] * 4), 3); // steps of 1/4
            if (i > 0) Assert.True(progress[i] - progress[i - 1] > 0.001f);
        }
        AssertAssetsReleased();
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void TableThatFailsToParseIsLeftOutAndTheLoadSucceeds()
    {
        // Five bytes are cut from the end and four put back, so the table still loads as an asset
        // but its parse fails with the version message checked below.
        _files["items"] = [.. _files["items"][..^5], 0x03, 0, 0, 0];
        Assert.True(Run(Manager.StartLoad(Folder, [Named, Items, Heroes])));
        Assert.Null(Manager.GetConfig<ItemConfig>(201));
        Assert.NotNull(Manager.GetConfig<NamedRecord>(1));
        Assert.NotNull(Manager.GetConfig<HeroConfig>(1001));
        string error = Assert.Single(_log.Errors);
        // The message identifies the table as name, id and full class name, joined by hyphens.
        Assert.StartsWith("读取配置[items-2-Config.ItemConfig] 发生异常：", error);
        Assert.Contains("版本不一致", error);
        AssertAssetsReleased();
    }

    [Fact]
    public void MissingTableFailsTheLoadAndDropsEverything()
    {
        _files.Remove("items");
        // A missing asset is treated more harshly than a failed parse: the whole load answers
        // false, and the tables that were available, common included, are dropped too.
        Assert.False(Run(Manager.StartLoad(Folder, [Named, Items, Heroes])));
        Assert.Equal(["加载配置[items]失败,没有找到对应资源", "从本地文件中读取配置失败！"], _log.Errors);
        Assert.Null(Manager.GetConfig<NamedRecord>(1));
        Assert.Null(Manager.common);
        AssertAssetsReleased();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MissingOrBadCommonTableFailsTheLoad(bool present)
    {
        if (present) _files["common"] = [.. _files["common"][..^5], 0x03, 0, 0, 0];
        else _files.Remove("common");
        Assert.False(Run(Manager.StartLoad(Folder, [Named])));
        // The two cases may log different details before this message, so it is only searched for,
        // while the general failure must come last.
        Assert.Contains("Common配置加载失败", _log.Errors);
        Assert.Equal("从本地文件中读取配置失败！", _log.Errors[^1]);
        Assert.Null(Manager.GetConfig<NamedRecord>(1));
        AssertAssetsReleased();
    }

    [Fact]
    public void SecondLoadWhileOneRunsIsRefused()
    {
        Task<bool> first = Manager.StartLoad(Folder, [Named]);
        Task<bool> second = Manager.StartLoad(Folder, [Items]);
        // The refusal needs no frame: the second task is already complete when StartLoad returns,
        // and the first load carries on unharmed.
        Assert.True(second.IsCompleted);
        Assert.False(second.Result);
        Assert.Single(_log.Errors);
        Assert.True(Run(first));
        Assert.NotNull(Manager.GetConfig<NamedRecord>(1));
        Assert.Null(Manager.GetConfig<ItemConfig>(201));
        AssertAssetsReleased();

        // A finished load no longer blocks a new one, and the new load replaces the old tables, so
        // NamedRecord is gone afterwards.
        Assert.True(Run(Manager.StartLoad(Folder, [Items])));
        Assert.NotNull(Manager.GetConfig<ItemConfig>(201));
        Assert.Null(Manager.GetConfig<NamedRecord>(1));
    }

    [Theory]
    [InlineData(1)]  // while the common table loads
    [InlineData(3)]  // while tables are queued and parsed
    [InlineData(5)]  // while the main thread polls the worker
    public void DestroyDuringALoadStopsItAndTheLoadAnswersFalse(int frames)
    {
        Task<bool> load = Manager.StartLoad(Folder, [Named, Items, Heroes]);
        // The number of frames picks the stage at which Destroy interrupts the load. A change to
        // how many frames a stage takes would shift what these cases cover.
        _host.Step(frames);
        Manager.Destroy();
        Assert.False(Run(load));
        Assert.Null(Manager.common);
        Assert.Null(Manager.GetConfig<NamedRecord>(1));
        AssertAssetsReleased();

        // A destroyed load must not leave the manager marked as busy, so a fresh load has to
        // succeed.
        Assert.True(Run(Manager.StartLoad(Folder, [Named])));
        Assert.NotNull(Manager.GetConfig<NamedRecord>(1));
    }

    [Fact]
    public void DuplicateTableIdLeavesTheSecondTableOut()
    {
        _files["named2"] = _files["named"];
        // Both entries use id 1. Unlike a class listed twice, this does not fail the load: it
        // answers true, logs one error and keeps the first table readable.
        Assert.True(Run(Manager.StartLoad(Folder, [Named, new(typeof(OtherNamedRecord), "named2", 1)])));
        Assert.Single(_log.Errors);
        Assert.NotNull(Manager.GetConfig<NamedRecord>(1));
    }

    [Fact]
    public void ClassListedTwiceIsRejectedBeforeAnythingLoads()
    {
        Assert.True(Run(Manager.StartLoad(Folder, [Named])));
        // The exception must travel in the task, since a throw from StartLoad itself would fail
        // the test here. No frames are run before the result is read, so the rejection cannot
        // depend on one.
        Task<bool> load = Manager.StartLoad(Folder, [Named, new(typeof(NamedRecord), "named", 7)]);
        Assert.Throws<ArgumentException>(() => load.GetAwaiter().GetResult());
        // The tables of the earlier load survive the rejected call, and the load after it shows
        // that the manager is not left busy.
        Assert.NotNull(Manager.GetConfig<NamedRecord>(1));
        AssertAssetsReleased();
        Assert.True(Run(Manager.StartLoad(Folder, [Items])));
    }
}
