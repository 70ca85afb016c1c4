/*
 * Gives a test a headless host whose persistent data path points at a uniquely named temp folder.
 * The path is static state, so it is set before the host is made.
 */
using Engine;
using Engine.Hosting;

namespace Framework.Tests.Foundation;

/// <summary>A headless engine run with its own empty persistent data folder, removed afterwards.</summary>
public sealed class EngineRun : IDisposable
{
    public EngineRun(float frameStep = 1f / 60f)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "fw-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Engine.App.PersistentDataPath = DataFolder;
        Host = new HeadlessHost(frameStep);
    }

    public HeadlessHost Host { get; }

    public string DataFolder { get; }

    public string LogFolder => Path.Combine(DataFolder, "Logs");

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        Host.Dispose();
        // Clean-up is best effort: a file that is still open or denied leaves the folder behind
        // instead of failing the test.
        try { Directory.Delete(DataFolder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
