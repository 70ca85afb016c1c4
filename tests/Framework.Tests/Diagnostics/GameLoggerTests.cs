/*
 * Checks what the game logger writes to its run log and message log, and how it behaves before
 * start, after close and when start fails. Most tests open an engine run, call Started, write
 * through the engine log or the logger, and read the files back through Entries with the time
 * stamps stripped. The logger is a static singleton with open files, so tests that start it
 * dispose it in a finally block, which runs before the engine run itself is disposed. One test
 * loads separate copies of the assemblies, because class set-up happens only once per loaded type.
 */
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using FrameWork;
using Framework.Tests.Foundation;

namespace Framework.Tests.Diagnostics;

public class GameLoggerTests
{
    /// <summary>
    /// Matches a leading stamp of five two-digit groups, a colon, a sixth group and the closing
    /// bracket with its colon. The anchor limits Replace to the start of an entry:
    /// "[01-02-03-04-05:06]:out 7" becomes "out 7".
    /// </summary>
    private static readonly Regex Stamp = new(@"^\[\d{2}-\d{2}-\d{2}-\d{2}-\d{2}:\d{2}\]:", RegexOptions.CultureInvariant);

    /// <summary>
    /// Fetching the instance does not open the logs; Start does. Tests of behaviour before start
    /// therefore use the instance directly.
    /// </summary>
    private static GameLogger Started()
    {
        var logger = GameLogger.instance;
        logger.Start();
        return logger;
    }

    private static byte[] ReadShared(string path)
    {
        // The logger may still hold the file open for writing, so this reader has to allow other
        // writers. File.ReadAllBytes shares only reading and could be refused.
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var ms = new MemoryStream();
        fs.CopyTo(ms);
        return ms.ToArray();
    }

    private static string[] Entries(string path)
    {
        var bytes = ReadShared(path);
        // Requires the UTF-8 preamble and then at least one finished entry, so a log holding only
        // the preamble has to be read with ReadShared instead.
        Assert.True(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF, "UTF-8 preamble");
        string text = Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3);
        Assert.EndsWith("\r\n", text);
        // The final line end is cut first, so no empty entry trails the list. Only CR LF separates
        // entries; a lone LF stays inside its entry, which keeps a message and its stack together.
        return text[..^2].Split("\r\n");
    }

    [Fact]
    public void Engine_lines_and_direct_writes_have_the_exact_layout()
    {
        using var run = new EngineRun();
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("fi-FI"); // its time separator is not ':'
        try
        {
            var logger = Started();
            string path = logger.RunLog!.fileName;
            Assert.Matches(@"/Logs/log-\d{8}-\d{6}\.txt$", path);
            Assert.StartsWith(run.DataFolder, path);
            // Start alone writes the preamble and nothing more.
            Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, ReadShared(path));

            Log.Info("第一 line");
            // Called directly to supply a stack text, which Log.Info above does not do.
            logger.OnNativeMsgRecv("boom", "at A\nat B", LogType.Error);
            logger.Output("out {0}", 7);
            logger.Debug((object?)null);
            var entries = Entries(path);

            Assert.All(entries, e => Assert.Matches(Stamp, e));
            // Engine lines are laid out as type, colon, message, LF, space and stack. With an
            // empty stack the entry still ends in LF and a space, as the first one shows. Direct
            // writes have no type, and a null object is written as the word null.
            Assert.Equal(new[] { "Log:第一 line\n ", "Error:boom\n at A\nat B", "out 7", "null" },
                entries.Select(e => Stamp.Replace(e, string.Empty)));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
            SingletonObject<GameLogger>.Dispose();
        }
    }

    [Fact]
    public void Writes_from_many_threads_are_neither_lost_nor_interleaved()
    {
        using var run = new EngineRun();
        bool console = Log.ConsoleOutput;
        // Keeps two thousand warnings out of the console. The setting is static, so the finally
        // block puts the old value back.
        Log.ConsoleOutput = false;
        try
        {
            var logger = Started();
            string path = logger.RunLog!.fileName;
            const int threads = 4, lines = 500;
            var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
            {
                // The workers write through the engine log while the main thread writes to the
                // logger directly, so both routes compete for the same file.
                for (int i = 0; i < lines; i++) Log.Warning($"w{t}-{i}");
            })).ToArray();
            foreach (var w in workers) w.Start();
            for (int i = 0; i < lines; i++) logger.Output($"main-{i}");
            foreach (var w in workers) w.Join();
            // Closing the log before reading makes the file complete. The call in the finally
            // block covers a failure before this point.
            SingletonObject<GameLogger>.Dispose();

            var entries = Entries(path).Select(e => Stamp.Replace(e, string.Empty)).ToList();
            // 4 workers with 500 lines each plus 500 from the main thread make 2500 entries.
            Assert.Equal(threads * lines + lines, entries.Count);
            var expected = Enumerable.Range(0, threads).SelectMany(t => Enumerable.Range(0, lines).Select(i => $"Warning:w{t}-{i}\n "))
                .Concat(Enumerable.Range(0, lines).Select(i => $"main-{i}"));
            // Threads may interleave whole entries in any order, so both sides are sorted first. A
            // lost, doubled or mixed-up entry still breaks the match, but the order within one
            // thread is not checked.
            Assert.Equal(expected.OrderBy(x => x, StringComparer.Ordinal), entries.OrderBy(x => x, StringComparer.Ordinal));
        }
        finally
        {
            Log.ConsoleOutput = console;
            SingletonObject<GameLogger>.Dispose();
        }
    }

    [Fact]
    public void First_use_applies_the_switch_and_level_to_the_engine_log_once()
    {
        // A fresh copy of the assemblies, so the logger's class set-up runs inside the test.
        var context = new IsolatedAssemblies();
        try
        {
            // Types from this context differ from those the test project compiled against, so all
            // access goes through reflection.
            var engine = context.LoadFromAssemblyName(new AssemblyName("Engine"));
            var framework = context.LoadFromAssemblyName(new AssemblyName("Framework"));
            var log = engine.GetType("Engine.Log")!;
            var logType = engine.GetType("Engine.LogType")!;
            // Starts from the opposite of the values expected later, so the checks can only pass
            // if the logger's class set-up changed them.
            log.GetProperty("Enabled")!.SetValue(null, false);
            log.GetProperty("FilterLevel")!.SetValue(null, Enum.Parse(logType, "Error"));

            var logger = framework.GetType("FrameWork.GameLogger")!;
            RuntimeHelpers.RunClassConstructor(logger.TypeHandle);
            Assert.Equal(true, log.GetProperty("Enabled")!.GetValue(null));
            Assert.Equal("Log", log.GetProperty("FilterLevel")!.GetValue(null)!.ToString());

            // The logger's static fields are read during set-up only, so changing them afterwards
            // must leave the engine log as it was.
            logger.GetField("LogType")!.SetValue(null, Enum.Parse(logType, "Warning"));
            logger.GetField("LogEnabled")!.SetValue(null, false);
            Assert.Equal(true, log.GetProperty("Enabled")!.GetValue(null));
            Assert.Equal("Log", log.GetProperty("FilterLevel")!.GetValue(null)!.ToString());
        }
        finally { context.Unload(); }
    }

    /// <summary>
    /// Loads its own copies of the three named assemblies, each with fresh static state. For other
    /// names Load returns null, which falls back to the default context, so the base libraries stay
    /// shared. Being collectible lets the test unload it.
    /// </summary>
    private sealed class IsolatedAssemblies() : AssemblyLoadContext("isolated-logger", isCollectible: true)
    {
        private static readonly string[] Own = { "Engine", "Platform", "Framework" };

        protected override Assembly? Load(AssemblyName name) =>
            Own.Contains(name.Name) ? LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, name.Name + ".dll")) : null;
    }

    [Fact]
    public void Second_start_changes_nothing_and_subscribes_once()
    {
        using var run = new EngineRun();
        try
        {
            var logger = Started();
            var file = logger.RunLog;
            logger.Start();
            Assert.Same(file, logger.RunLog);
            Log.Info("once");
            // If the second Start had subscribed again, the line would be in the file twice.
            Assert.Single(Entries(file!.fileName), e => e.EndsWith("Log:once\n ", StringComparison.Ordinal));
        }
        finally
        {
            SingletonObject<GameLogger>.Dispose();
        }
    }

    [Fact]
    public void Message_log_is_rewritten_per_start_and_raises_after_close()
    {
        using var run = new EngineRun();
        string msgPath = Path.Combine(run.LogFolder, "msg_log.txt");
        Directory.CreateDirectory(run.LogFolder);
        // Old text would break both the preamble check and the exact list of entries, so this
        // shows that Start replaces the file rather than appending.
        File.WriteAllText(msgPath, "old content");
        try
        {
            var logger = Started();
            logger.MsgLog("a {0} {1}", 1, 2);
            logger.MsgTrace("t");
            Assert.Equal(new[] { "a 1 2", "t" }, Entries(msgPath).Select(e => Stamp.Replace(e, string.Empty)));

            SingletonObject<GameLogger>.Dispose();
            // After close the two logs differ: the message log raises, while the run log ignores
            // the write. Before start, neither raises.
            Assert.ThrowsAny<ObjectDisposedException>(() => logger.MsgLog("late"));
            logger.Output("late run line"); // dropped silently
        }
        finally
        {
            SingletonObject<GameLogger>.Dispose();
        }
    }

    [Fact]
    public void Writes_before_start_are_dropped_and_bad_formats_raise()
    {
        using var run = new EngineRun();
        GameLogger.Trace("nothing");
        GameLogger.Trace("x {0}", 1);
        GameLogger.instance.MsgLog("nothing");
        Assert.False(Directory.Exists(run.LogFolder));
        // Formatting comes before the check that a log is open, so a placeholder without an
        // argument raises even when the text would have been dropped.
        Assert.Throws<FormatException>(() => GameLogger.Trace("{0} {1}", "only one"));
        Assert.Throws<FormatException>(() => GameLogger.instance.Output("{1}", "only one"));
        SingletonObject<GameLogger>.Dispose();
    }

    [Fact]
    public void Trace_forms_prefix_milliseconds_only_where_told()
    {
        using var run = new EngineRun();
        try
        {
            var logger = Started();
            // Ticks are 100 nanoseconds long, so dividing by 10000 gives milliseconds, the unit of
            // the number in the trace prefix. The bounds taken before and after the calls must
            // enclose it.
            long before = DateTime.Now.Ticks / 10000;
            GameLogger.Trace("plain");
            GameLogger.Trace("{0}-{1}", "a", "b");
            GameLogger.Trace("{0}{1}{2}{3}", new object[] { 1, 2, 3, 4 });
            long after = DateTime.Now.Ticks / 10000;
            var texts = Entries(logger.RunLog!.fileName).Select(e => Stamp.Replace(e, string.Empty)).ToArray();

            var m = Regex.Match(texts[0], @"^\[Trace (\d+)\]plain$");
            Assert.True(m.Success, texts[0]);
            Assert.InRange(long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), before, after);
            // The prefix depends on the form of the call: a plain string and an object array get
            // it, while a format with two separate arguments does not.
            Assert.Equal("a-b", texts[1]);
            Assert.Matches(@"^\[Trace \d+\]1234$", texts[2]);
        }
        finally
        {
            SingletonObject<GameLogger>.Dispose();
        }
    }

    [Fact]
    public void Asserts_log_errors_only_when_they_fail()
    {
        using var run = new EngineRun();
        using var capture = new LogCapture();
        GameLogger.AssertIsTrue(true, "x");
        GameLogger.AssertIsFalse(false, "x");
        Assert.Empty(capture.Lines);
        // A failed assertion only logs an error and returns; it does not throw, so the second call
        // is still reached.
        GameLogger.AssertIsTrue(false, "t");
        GameLogger.AssertIsFalse(true, "f");
        Assert.Equal(new[] { "Assert.IsTrue failed! : t", "Assert.IsFalse failed! : f" }, capture.TextsOf(LogType.Error));
    }

    [Fact]
    public void Failed_start_reports_once_closes_what_it_opened_and_stays_silent()
    {
        using var run = new EngineRun();
        using var capture = new LogCapture();
        // Every run-log name of the next minute is taken by a folder, so only the message log opens.
        Directory.CreateDirectory(run.LogFolder);
        var now = DateTime.Now;
        // A file cannot be opened under a name that a folder already has. The run log is named
        // after the second in which it starts, so 60 names are taken to allow for a slow start.
        for (int s = 0; s < 60; s++)
        {
            var t = now.AddSeconds(s);
            Directory.CreateDirectory(Path.Combine(run.LogFolder,
                string.Format(CultureInfo.InvariantCulture, "log-{0}{1:00}{2:00}-{3:00}{4:00}{5:00}.txt", t.Year, t.Month, t.Day, t.Hour, t.Minute, t.Second)));
        }
        try
        {
            var logger = Started();
            Assert.Single(capture.TextsOf(LogType.Exception));
            // Both properties still hold log objects after the failure, so callers need no null
            // check.
            Assert.IsType<LogFile>(logger.RunLog);
            Assert.IsType<LogFile>(logger.MessageLog);

            string msgPath = Path.Combine(run.LogFolder, "msg_log.txt");
            // Opening with no sharing succeeds only if nobody else has the file open, which proves
            // that the failed start closed the message log.
            using (new FileStream(msgPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) { }

            Log.Info("after failure");
            // A second Start neither reports again nor writes, so one failure leaves exactly one
            // exception in the log.
            logger.Start();
            Assert.Single(capture.TextsOf(LogType.Exception));
            Assert.Equal(3L, new FileInfo(msgPath).Length); // only the preamble
        }
        finally
        {
            SingletonObject<GameLogger>.Dispose();
        }
    }

    [Fact]
    public void Time_profiler_measures_nothing()
    {
        // Of the two arguments only the flag is kept. The name stays empty, there is no stopwatch,
        // and the object counts as disposed from the start, yet Dispose can still be called.
        var p = new TimeProfiler("n", true);
        Assert.True(p.profiler);
        Assert.True(p.disposed);
        Assert.Equal(string.Empty, p.name);
        Assert.Null(p.stopwatch);
        p.Dispose();
    }
}
