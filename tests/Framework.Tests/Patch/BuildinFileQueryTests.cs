/*
 * Checks the lookup that tells whether a bundle ships inside the application, driven by a JSON
 * list in a folder. xUnit builds a new instance for each case, so each one works in its own
 * temporary folder. WriteList stores the list there, points the engine hook at the folder and
 * drops the cached index; queries then go through GameQueryServices or straight to
 * StreamingAssetsHelper. The folder hook is static, so each test sets it before it queries.
 */
using Engine;
using FrameWork;
using Framework.Tests.Foundation;
using Framework.Tests.Support;

namespace Framework.Tests.Patch;

public sealed class BuildinFileQueryTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "builtin-" + Guid.NewGuid().ToString("N"));

    public BuildinFileQueryTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, true);

    private void WriteList(string json)
    {
        File.WriteAllText(Path.Combine(_folder, "BuildinFileManifest.json"), json);
        EngineTestHooks.BuiltinFolder = _folder;
        // The lookup keeps its index between calls, so without this it could go on answering from
        // a list read earlier.
        BuiltinResources.ClearCache();
    }

    /// <summary>
    /// The two ui.bundle entries differ in their CRC alone, so a query with CRC comparison on shows
    /// which of them was kept.
    /// </summary>
    private const string List = """
        { "BuildinFiles": [
          { "PackageName": "DefaultPackage", "FileName": "ui.bundle", "FileCRC32": "0a1b2c3d" },
          { "PackageName": "DefaultPackage", "FileName": "ui.bundle", "FileCRC32": "ffffffff" },
          { "PackageName": "DefaultPackage", "FileName": "code.bundle", "FileCRC32": "12345678" }
        ] }
        """;

    /// <summary>
    /// The first duplicate counts: 0a1b2c3d matches and ffffffff does not. CRCs are compared by
    /// exact case, and with comparison off a listed package and file name is enough, whatever CRC
    /// is passed.
    /// </summary>
    [Theory]
    [InlineData(true, "DefaultPackage", "ui.bundle", "0a1b2c3d", true)]
    [InlineData(true, "DefaultPackage", "ui.bundle", "0A1B2C3D", false)]
    [InlineData(true, "DefaultPackage", "ui.bundle", "ffffffff", false)]
    [InlineData(false, "DefaultPackage", "ui.bundle", "anything", true)]
    [InlineData(false, "DefaultPackage", "none.bundle", "", false)]
    [InlineData(false, "OtherPackage", "ui.bundle", "0a1b2c3d", false)]
    public void Query_by_package_name_and_crc(bool compareCrc, string package, string file, string crc, bool expected)
    {
        using var run = new EngineRun();
        using var log = new LogCapture();
        WriteList(List);
        GameQueryServices.CompareFileCRC = compareCrc;
        Assert.Equal(expected, new GameQueryServices().Query(package, file, crc));
        // The duplicate is warned about once; indexing went on past it.
        Assert.Single(log.TextsOf(LogType.Warning), w => w.Contains("DefaultPackage/ui.bundle is listed twice", StringComparison.Ordinal));
        Assert.True(StreamingAssetsHelper.FileExists("DefaultPackage", "code.bundle", "12345678"));
    }

    [Fact]
    public void Without_a_list_nothing_is_built_in()
    {
        using var run = new EngineRun();
        EngineTestHooks.BuiltinFolder = _folder;
        Assert.False(StreamingAssetsHelper.FileExists("DefaultPackage", "ui.bundle", ""));
        WriteList(List);
        Assert.False(StreamingAssetsHelper.FileExists("DefaultPackage", "ui.bundle", ""));
    }
}
