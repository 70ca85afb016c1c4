/*
 * Runs the built client as a child process and judges it by its exit code, its two output streams
 * and the files it leaves behind. Cases that need a data folder place it inside the test's
 * temporary folder, which Dispose removes. Where a boot is started, the server address is one that
 * nothing answers, so the run ends at a known stop without a real server.
 */
using System.Diagnostics;
using EndToEnd.Tests.Support;
using FrameWork;

namespace EndToEnd.Tests;

/// <summary>The client's command line as a newcomer uses it, on the built client.</summary>
public sealed class ClientCommandLineTests : IDisposable
{
    private readonly TempFolder _folder = new("cli-e2e");

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_goes_to_standard_output_and_ends_well(string flag)
    {
        var run = ClientProcess.Run(new[] { flag });
        Assert.Equal(0, run.ExitCode);
        Assert.StartsWith("usage: Client", run.Output);
        foreach (var option in new[] { "--version", "--check", "--data-dir", "--log-level", "--demo", "GAME_FONT", "exit status:" }) Assert.Contains(option, run.Output);
        // Each exit code needs a line of its own in the help, ending with its meaning; escaping
        // keeps punctuation in the meaning from acting as a pattern.
        foreach (var (code, meaning) in Client.ExitCodes.Described) Assert.Matches($@"(?m)^\s+{code}\s+{System.Text.RegularExpressions.Regex.Escape(meaning)}$", run.Output);
        Assert.Equal("", run.Errors);
    }

    [Fact]
    public void Version_and_a_bad_option_answer_on_their_own_streams()
    {
        var version = ClientProcess.Run(new[] { "--version" });
        Assert.Equal(0, version.ExitCode);
        // The client version 2.3 is pinned here, so raising it means changing this pattern too.
        Assert.Matches(@"^ZelkGame client \d+\.\d+\.\d+ \(client version 2\.3, \w+\)\s*$", version.Output);

        var bad = ClientProcess.Run(new[] { "--log-level", "loud" });
        Assert.Equal(2, bad.ExitCode);
        // A refusal leaves standard output empty; the reason and the pointer to --help go to the
        // error stream.
        Assert.Equal("", bad.Output);
        Assert.Contains("--log-level needs one of log, warning, error, exception", bad.Errors);
        Assert.Contains("--help", bad.Errors);

        // --check answers for the rest of the line and starts nothing.
        var checkedBad = ClientProcess.Run(new[] { "--check", "--frames", "0" });
        Assert.Equal((Client.ExitCodes.Usage, ""), (checkedBad.ExitCode, checkedBad.Output));
        Assert.Contains("--frames needs a positive number", checkedBad.Errors);
        // This line would start a boot without --check; with it, success shows only in the exit
        // code and both streams stay empty.
        var checkedGood = ClientProcess.Run(new[] { "--check", "--headless", "--until-game", "--timeout", "5" });
        Assert.Equal((Client.ExitCodes.Success, "", ""), (checkedGood.ExitCode, checkedGood.Output, checkedGood.Errors));
    }

    [Fact]
    public void A_second_client_on_a_data_folder_in_use_waits_then_ends_naming_the_folder_and_the_holder()
    {
        string data = Path.Combine(_folder, "data");
        // This process plays the first client: it holds the folder the way a running client does.
        using var first = DataFolderLock.Acquire(data, TimeSpan.Zero, out _);
        // If the lock were not held, the second client would have nothing to wait for. It stays
        // held until the method ends, so it outlasts the child process.
        Assert.NotNull(first);
        // Started before the child, so the time includes process start-up; it can therefore only
        // be checked as a lower bound.
        var clock = Stopwatch.StartNew();
        var second = ClientProcess.Run(new[] { "--headless", "--until-game", "--server", "http://127.0.0.1:1/version/version.php", "--data-dir", data });
        Assert.Equal(Client.ExitCodes.DataFolderInUse, second.ExitCode);
        Assert.True(clock.Elapsed >= DataFolderLock.DefaultWait, "it did not wait for the folder");
        Assert.Contains($"the data folder {data} is in use by process {Environment.ProcessId}", second.Errors);
        // It gave up before touching anything: no cache, no logs, no preferences.
        Assert.Equal(new[] { DataFolderLock.LockFileName, DataFolderLock.OwnerFileName }, Directory.GetFileSystemEntries(data).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Data_folder_and_log_level_reach_the_engine()
    {
        string data = Path.Combine(_folder, "data");
        // The variable names a folder that is never created, so its absence after the run proves
        // that --data-dir wins over the environment.
        var env = new Dictionary<string, string> { ["GAME_DATA_DIR"] = Path.Combine(_folder, "not-this-one") };
        // Nothing answers on port 1: the boot asks and stops at the retry box, which is all this run needs.
        var args = new[] { "--headless", "--until-game", "--server", "http://127.0.0.1:1/version/version.php", "--data-dir", data };

        // The quiet run has to come first: the later one uses the same data folder without the
        // level limit, and its log files would be read along with these.
        var quiet = ClientProcess.Run(args.Concat(new[] { "--log-level", "warning" }), env);
        Assert.True(quiet.ExitCode == Client.ExitCodes.BootStopped, quiet.Errors);
        Assert.DoesNotContain("[Log]", quiet.Errors);
        Assert.False(Directory.Exists(Path.Combine(_folder, "not-this-one")));
        var logs = Directory.GetFiles(Path.Combine(data, "Logs"), "log-*.txt");
        // The next check would pass on an empty list, so there must be at least one log file.
        Assert.NotEmpty(logs);
        Assert.DoesNotContain(logs.SelectMany(File.ReadAllLines), l => l.Contains("]:Log:", StringComparison.Ordinal));

        // The counter-check: the same arguments without the limit do print "[Log]", so its absence
        // above is due to the level.
        var chatty = ClientProcess.Run(args, env);
        Assert.True(chatty.ExitCode == Client.ExitCodes.BootStopped, chatty.Errors);
        Assert.Contains("[Log]", chatty.Errors);
    }
}
