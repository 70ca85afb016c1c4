using Engine;
using Engine.Hosting;

namespace TestSupport;

/// <summary>
/// A headless engine run with its own empty persistent data folder, removed afterwards. Starting it
/// clears every test seam; ending it runs a blank engine run too, so no seam a test set outlives it.
/// </summary>
public sealed class EngineRun : IDisposable
{
    public EngineRun(float frameStep = 1f / 60f)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "fw-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Host = new HeadlessHost(frameStep);
        EngineTestHooks.PersistentDataPath = DataFolder;
    }

    public HeadlessHost Host { get; }

    public string DataFolder { get; }

    public string LogFolder => Path.Combine(DataFolder, "Logs");

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps frames, a millisecond apart so that real waits (network, workers) pass, until the task ends; then gives its result.</summary>
    public T Await<T>(Task<T> task, int maxFrames = 3_000)
    {
        Host.RunUntil(() => task.IsCompleted, maxFrames, 1);
        Assert.True(task.IsCompleted, "the task did not finish in time");
        return task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        Host.Dispose();
        RestoreSeams();
        try { Directory.Delete(DataFolder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Puts every assembly's test seams back to the real behaviour (each clears its own when a run starts).</summary>
    public static void RestoreSeams() => new HeadlessHost().Dispose();
}
