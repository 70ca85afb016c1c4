using System.Diagnostics;
using EndToEnd.Tests.Support;

namespace EndToEnd.Tests;

/// <summary>
/// The files a client process maps, read from /proc while it runs: a headless boot to the game, the
/// device grade included, loads neither the window backend nor the window library (managed or
/// native); a window run loads both and grades the device by its GL context's names.
/// </summary>
public sealed class WindowLibraryLoadTests : IDisposable
{
    private const string GameStarted = "game started after ";
    // The dialog demo opens a masked dialog, which asks the device grade; the grade logs the names it read.
    private const string Vendor = "cur\u00A0gpuVendor:";
    private readonly TempFolder _data = new("maps-data");

    public void Dispose() => _data.Dispose();

    [SkippableFact]
    public void A_headless_boot_to_the_game_maps_no_window_library()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "reads the process's mappings from /proc");
        using var dist = new SampleDistribution();
        var run = MappedRun.Of(new[] { "--headless", "--until-game", "--frames", "300", "--timeout", "60", "--demo", "dialog", "--server", dist.VersionUrl },
            new Dictionary<string, string> { ["GAME_DATA_DIR"] = _data });

        Assert.True(run.ExitCode == 0, $"client exited with {run.ExitCode}:\n{run.Output}");
        Assert.True(run.ReadAfter(GameStarted), "the mappings were not read after the game started:\n" + run.Output);
        Assert.Contains(Vendor + "unknown", run.Output);
        // The check is not vacuous: the runtime's own assemblies are among the mapped files.
        Assert.All(new[] { "Engine.dll", "Platform.dll", "Framework.dll", "Client.dll" }, name => Assert.Contains(name, run.FileNames));
        var window = run.Files.Where(f => f.Contains("raylib", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.True(window.Count == 0, "the headless run mapped " + string.Join(", ", window));
        Assert.DoesNotContain("Engine.Window.dll", run.FileNames);
    }

    [SkippableFact]
    public void A_window_run_maps_the_window_library_managed_and_native_and_reads_the_context_names()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "reads the process's mappings from /proc");
        using var display = VirtualDisplay.StartOrSkip(1280, 800);
        using var dist = new SampleDistribution();
        var run = MappedRun.Of(new[] { "--until-game", "--frames", "5", "--timeout", "60", "--demo", "dialog", "--server", dist.VersionUrl },
            new Dictionary<string, string> { ["DISPLAY"] = display.Display, ["GAME_DATA_DIR"] = _data });

        Assert.True(run.ExitCode == 0, $"client exited with {run.ExitCode}:\n{run.Output}");
        Assert.Contains(Vendor, run.Output);
        Assert.DoesNotContain(Vendor + "unknown", run.Output);
        Assert.Contains("Raylib-cs.dll", run.FileNames);
        Assert.Contains("Engine.Window.dll", run.FileNames);
        Assert.Contains(run.FileNames, f => f.StartsWith("libraylib", StringComparison.Ordinal));
    }

    /// <summary>A client run whose mapped files are read every few milliseconds until it exits.</summary>
    private sealed class MappedRun
    {
        private readonly List<string> _lines = new();
        private readonly HashSet<string> _files = new(StringComparer.Ordinal);
        private readonly HashSet<string> _readAfter = new(StringComparer.Ordinal);

        public int ExitCode { get; private set; }
        public IReadOnlyCollection<string> Files => _files;
        public IReadOnlyCollection<string> FileNames => _files.Select(Path.GetFileName).OfType<string>().ToHashSet();

        public string Output
        {
            get { lock (_lines) return string.Join("\n", _lines); }
        }

        /// <summary>Whether the mappings were read at least once after an output line starting so was written.</summary>
        public bool ReadAfter(string line) => _readAfter.Contains(line);

        public static MappedRun Of(IEnumerable<string> args, IDictionary<string, string> environment, int timeoutSeconds = 120)
        {
            var run = new MappedRun();
            using var p = ClientProcess.Start(args, environment);
            p.OutputDataReceived += (_, e) => run.Add(e.Data);
            p.ErrorDataReceived += (_, e) => run.Add(e.Data);
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            var clock = Stopwatch.StartNew();
            while (!p.HasExited)
            {
                bool started = run.Output.Contains("] " + GameStarted, StringComparison.Ordinal);
                if (run.ReadMaps(p.Id) && started) run._readAfter.Add(GameStarted);
                if (clock.Elapsed.TotalSeconds > timeoutSeconds)
                {
                    p.Kill(entireProcessTree: true);
                    throw new TimeoutException($"client still running after {timeoutSeconds} s:\n{run.Output}");
                }
                Thread.Sleep(10);
            }
            p.WaitForExit();
            run.ExitCode = p.ExitCode;
            return run;
        }

        private void Add(string? line)
        {
            if (line != null) lock (_lines) _lines.Add(line);
        }

        /// <summary>Adds the files in the process's memory map; false once the process is gone.</summary>
        private bool ReadMaps(int pid)
        {
            string[] lines;
            try
            {
                lines = File.ReadAllLines($"/proc/{pid}/maps");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
            // address perms offset device inode path: the path is the sixth field and may hold spaces.
            foreach (var line in lines)
            {
                var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                if (fields.Length == 6 && fields[5].StartsWith('/')) _files.Add(fields[5].Trim());
            }
            return lines.Length > 0;
        }
    }
}
