using Engine;
using Engine.Hosting;

namespace TestSupport;

/// <summary>
/// A headless engine run with its own empty persistent data folder, removed afterwards. Starting it
/// clears every test seam; ending it runs a blank engine run too, so no seam a test set outlives it.
/// </summary>
public sealed class EngineRun : IDisposable
{
    private readonly TempFolder _data = new("fw-tests");

    public EngineRun(float frameStep = 1f / 60f)
    {
        Host = new HeadlessHost(frameStep);
        EngineTestHooks.PersistentDataPath = DataFolder;
    }

    public HeadlessHost Host { get; }

    public string DataFolder => _data.Path;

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
        _data.Dispose();
    }

    /// <summary>Puts every assembly's test seams back to the real behaviour (each clears its own when a run starts).</summary>
    public static void RestoreSeams() => new HeadlessHost().Dispose();
}
