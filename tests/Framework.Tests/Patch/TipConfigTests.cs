/*
 * Pins how lines of the patch text file override the built-in tips. Load writes the file, steps
 * the engine until the asynchronous load has finished and returns the static PatchConfig.configs,
 * so each test creates its EngineRun first.
 */
using Engine;
using Framework.Tests.Foundation;
using Framework.Tests.Support;
using Patch.Config;

namespace Framework.Tests.Patch;

public class TipConfigTests
{
    /// <summary>
    /// A null text writes no file, while an empty string writes an empty one; the loader warns
    /// about the empty one. GetResult rethrows a failed load, so it does not show up later as a
    /// wrong text.
    /// </summary>
    private static TipConfig Load(EngineRun run, string? fileText)
    {
        if (fileText != null) File.WriteAllText(PatchConfig.patchConfigPath, fileText);
        var t = PatchConfig.LoadConfigs();
        run.Host.RunUntil(() => t.IsCompleted, 200, 1);
        t.GetAwaiter().GetResult();
        return PatchConfig.configs!;
    }

    /// <summary>
    /// A line is id, bar, text, and a further field is ignored. Id 0, a non-numeric id or a missing
    /// bar leaves the defaults alone. Tip 25 takes two values, so {2} or an unclosed brace falls
    /// back to the built-in text, while leaving out {0} is accepted.
    /// </summary>
    [Theory]
    [InlineData("16|新的状态", 16, "新的状态")]
    [InlineData("200|新增", 200, "新增")]
    [InlineData("  26|{0}/{1}|多余  \r\n", 26, "{0}/{1}")]
    [InlineData("0|零", 16, "正在获取版本信息...")]
    [InlineData("abc|字母", 16, "正在获取版本信息...")]
    [InlineData("16 没有竖线", 16, "正在获取版本信息...")]
    [InlineData("\uFEFF16|带字节序标记", 16, "带字节序标记")]
    [InlineData("25|{0} 个文件 {1}MB {2}", 25, "发现更新, 更新文件数量 {0}, 更新大小 {1}MB")]
    [InlineData("25|{0 个文件", 25, "发现更新, 更新文件数量 {0}, 更新大小 {1}MB")]
    [InlineData("25|共 {1}MB", 25, "共 {1}MB")]
    public void Override_lines(string file, int id, string expected)
    {
        using var run = new EngineRun();
        Assert.Equal(expected, Load(run, file).GetTipStr(id));
    }

    [Fact]
    public void Windows_line_ends_read_like_line_feeds()
    {
        using var run = new EngineRun();
        var crlf = Load(run, "16|甲\r\n17|乙\r\n");
        Assert.Equal(("甲", "乙"), (crlf.GetTipStr(16), crlf.GetTipStr(17)));
    }

    [Fact]
    public void Missing_or_empty_file_keeps_the_built_in_texts()
    {
        using var run = new EngineRun();
        using var log = new LogCapture();
        Assert.Equal("温馨提示", Load(run, null).GetTipStr(1));
        Assert.Empty(log.TextsOf(LogType.Warning));
        Assert.Equal("确认", Load(run, "").GetTipStr(107));
        Assert.Contains("没有找到文件PatchConfig.txt", log.TextsOf(LogType.Warning));
    }

    [Fact]
    public void Unknown_id_logs_and_gives_null_and_unload_drops_the_table()
    {
        using var run = new EngineRun();
        using var log = new LogCapture();
        var tips = Load(run, null);
        Assert.Null(tips.GetTipStr(999));
        Assert.Contains("没有找到id为: 999的提示文本", log.TextsOf(LogType.Error));
        PatchConfig.UnloadConfigs();
        Assert.Null(PatchConfig.configs);
        // The table held from before is emptied too, so an old reference gives null instead of
        // outdated text.
        Assert.Null(tips.GetTipStr(1));
    }
}
