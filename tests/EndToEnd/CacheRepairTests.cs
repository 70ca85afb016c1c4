using EndToEnd.Tests.Support;

namespace EndToEnd.Tests;

/// <summary>A damaged bundle in the cache is mended in the start that finds it, before the game enters.</summary>
public sealed class CacheRepairTests : IDisposable
{
    private const string MainWindowBundle = "defaultpackage_prefabs.ab";
    private readonly SampleDistribution _dist = new();
    private readonly TempFolder _data = new("repair-data");

    public void Dispose()
    {
        _dist.Dispose();
        _data.Dispose();
    }

    [Fact]
    public void A_start_that_finds_a_damaged_bundle_fetches_it_again_or_stops_with_a_failure()
    {
        Assert.Equal(0, Start(60).ExitCode);

        // Same size, same record, other bytes: the main window's templates.
        Damage();
        var repaired = Start(60);
        string log = repaired.Output + repaired.Errors;
        Assert.True(repaired.ExitCode == 0, log);
        Assert.Contains($"cached bundle {MainWindowBundle} failed its check", log);
        Assert.Contains("开始下载: " + MainWindowBundle, log);
        Assert.Contains("GameEntry.StartGame Game", log);
        Assert.DoesNotContain("the main window could not be shown", log);

        // Damaged again while the server has lost it: the start waits at the failure box instead of entering
        // without the window, and the run fails (here by its time-out).
        Damage();
        File.Delete(Path.Combine(_dist.PackageFolder, MainWindowBundle));
        var stopped = Start(8);
        log = stopped.Output + stopped.Errors;
        Assert.NotEqual(0, stopped.ExitCode);
        Assert.Contains($"download of {MainWindowBundle} failed after", log);
        Assert.DoesNotContain("GameEntry.StartGame", log);
    }

    private ClientProcess.Result Start(int timeoutSeconds) =>
        ClientProcess.Run(new[] { "--headless", "--until-game", "--timeout", timeoutSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--server", _dist.VersionUrl },
            new Dictionary<string, string> { ["GAME_DATA_DIR"] = _data });

    private void Damage()
    {
        string cached = Path.Combine(_data, "PackageCache", "DefaultPackage", MainWindowBundle);
        byte[] bytes = File.ReadAllBytes(cached);
        bytes[^3] ^= 0x55;
        File.WriteAllBytes(cached, bytes);
    }
}
