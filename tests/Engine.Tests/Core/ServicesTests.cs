/*
 * Covers several engine services: saved preferences, the threaded log callback, opening web
 * addresses, and async waits driven by frames. Tests that depend on engine state create a
 * HeadlessHost and step it by hand, since waits and resumed tasks move on with its frames. Static
 * hooks redirect the data folder and the address opener, so nothing outside the test is touched.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class ServicesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("engine-tests").FullName;

    /// <summary>
    /// The preferences test leaves PersistentDataPath pointing into this folder, so the seams are
    /// restored before the folder is deleted.
    /// </summary>
    public void Dispose()
    {
        EngineRun.RestoreSeams();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void Prefs_save_atomically_reload_typed_and_set_a_corrupt_file_aside()
    {
        using var host = new HeadlessHost();
        EngineTestHooks.PersistentDataPath = _dir;
        Prefs.SetInt("i", 7);
        Prefs.SetFloat("f", 0.25f);
        Prefs.SetString("s", "音量");
        Prefs.Save();
        Assert.False(File.Exists(Prefs.FilePath + ".tmp"));
        // Drops the values held in memory, so the reads below must come from the saved file.
        Prefs.Unload();
        Assert.Equal(7, Prefs.GetInt("i"));
        Assert.Equal(0.25f, Prefs.GetFloat("f"));
        Assert.Equal("音量", Prefs.GetString("s"));
        Assert.Equal(3, Prefs.GetInt("s", 3)); // wrong type reads as the default

        File.WriteAllText(Prefs.FilePath, "{ not json");
        Prefs.Unload();
        using (var log = new LogCapture())
        {
            // The first read after Unload meets the broken file: it returns the default, logs one
            // error and moves the file aside with its content unchanged.
            Assert.Equal(0, Prefs.GetInt("i"));
            Assert.Single(log.TextsOf(LogType.Error));
        }
        var aside = Directory.GetFiles(_dir, "prefs.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal("{ not json", File.ReadAllText(aside[0]));
    }

    [Fact]
    public void Log_callback_runs_on_the_calling_thread()
    {
        // Starts at -1 while worker starts at -2, so a callback that never runs can't pass as a
        // match.
        int seen = -1;
        Log.ThreadedHandler h = (m, _, _) => { if (m == "from worker") seen = Environment.CurrentManagedThreadId; };
        Log.MessageReceivedThreaded += h;
        int worker = -2;
        try
        {
            var t = new Thread(() => { worker = Environment.CurrentManagedThreadId; Log.Info("from worker"); });
            t.Start();
            // The join makes sure that both ids are written before they are compared.
            t.Join();
        }
        finally { Log.MessageReceivedThreaded -= h; }
        Assert.Equal(worker, seen);
    }

    [Fact]
    public void OpenUrl_accepts_only_absolute_http_addresses()
    {
        using var host = new HeadlessHost();
        var opened = new List<string>();
        var old = EngineTestHooks.UrlOpener;
        // Records the address instead of opening it. The single entry at the end shows that the
        // refused addresses never got this far.
        EngineTestHooks.UrlOpener = u => { opened.Add(u); return true; };
        try
        {
            Assert.True(App.OpenUrl("https://example.invalid/a?b=1"));
            Assert.False(App.OpenUrl("file:///etc/passwd"));
            Assert.False(App.OpenUrl("relative/path"));
            Assert.False(App.OpenUrl("javascript:alert(1)"));
        }
        finally { EngineTestHooks.UrlOpener = old; }
        Assert.Single(opened);
    }

    [Fact]
    public void Awaits_resume_on_the_main_thread_and_honour_cancellation_and_time_scale()
    {
        using var host = new HeadlessHost(frameStep: 0.1f);
        var threads = new List<int>();
        async Task Flow()
        {
            await Task.Run(() => Thread.Sleep(1));
            threads.Add(Environment.CurrentManagedThreadId);
            await EngineAsync.Delay(0.3f);
            threads.Add(Environment.CurrentManagedThreadId);
        }
        var t = Flow();
        // The worker's sleep runs in real time, so a short pause per frame lets it finish within
        // the 100 frames.
        Assert.True(host.RunUntil(() => t.IsCompleted, 100, sleepMsPerFrame: 1));
        Assert.True(t.IsCompletedSuccessfully);
        Assert.All(threads, id => Assert.Equal(host.MainThreadId, id));

        using var cts = new CancellationTokenSource();
        var waiting = EngineAsync.WaitUntil(() => false, cts.Token);
        host.Step();
        cts.Cancel();
        // Cancelling completes the wait at once; no further frame is stepped.
        Assert.True(waiting.IsCanceled);

        Time.TimeScale = 0f;
        var scaled = EngineAsync.Delay(0.2f);
        var real = EngineAsync.Delay(0.2f, ignoreTimeScale: true);
        // Three steps of 0.1 exceed the 0.2 delay in real time, while scaled time hasn't moved at
        // all.
        host.Step(3);
        Assert.False(scaled.IsCompleted);
        Assert.True(real.IsCompleted);
    }

    [Fact]
    public void Forget_logs_what_the_task_throws()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        async Task Boom()
        {
            await EngineAsync.NextFrame();
            throw new InvalidOperationException("boom");
        }
        Boom().Forget();
        // The task throws after its first awaited frame, so frames must run before there is
        // anything to log.
        host.Step(2);
        Assert.Contains(log.TextsOf(LogType.Exception), l => l.Contains("boom"));
    }
}
