/*
 * Gives the resource tests a headless host, a log capture and real files on disk to load. The
 * constructor writes the sample content, opens the folder as the default package and then readies
 * the manager, in that order. Tests pass their load tasks to Await, which runs the host until they
 * end, and then inspect Entries, Count and Errors. Dispose ends the run and deletes the folder.
 */
using Engine;
using Engine.Hosting;
using Framework.Tests.Support;
using FrameWork;
using Platform.Assets;

namespace Framework.Tests.Resources;

/// <summary>A resource user that only keeps its list.</summary>
internal sealed class User : IManagedResourceUser
{
    public List<string> resList { get; } = new();
}

/// <summary>A headless run whose "DefaultPackage" reads a temporary content folder (editor simulation) and a ready resource manager.</summary>
internal sealed class ResourceFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly LogCapture Log = new();
    public readonly string Content = Path.Combine(Path.GetTempPath(), "res-tests-" + Guid.NewGuid().ToString("N"));
    public readonly ResourceManager Manager;

    public ResourceFixture(Action<ResourceFixture>? content = null, bool init = true)
    {
        Directory.CreateDirectory(Content);
        Write("UI/Icon.png", SamplePng());
        Write("Texts/Hello.txt", "hello");
        Write("Texts/Other.txt", "other");
        Write("Scenes/Arena/Arena.json", "{\"roots\":[{\"name\":\"ArenaRoot\"}]}");
        Write("Scenes/Broken/Broken.json", "{ not json");
        // Runs before the package is initialized, so a test's extra files are already in the
        // folder when the package opens it.
        content?.Invoke(this);
        GameManager.mainThreadId = Environment.CurrentManagedThreadId;
        var package = AssetSystem.CreatePackage(AssetDefine.DefaultAssetPackage);
        package.InitializeAsync(new EditorSimulateModeParameters { ContentRoot = Content }).WaitForAsyncComplete();
        Manager = SingletonBehaviour<ResourceManager>.instance!;
        // Result blocks while no frame runs, so Init has to finish without one. With init false
        // the default package is set by hand, which lets the static load calls work on a manager
        // that is not initialized.
        if (init) Assert.True(Manager.Init().Result);
        else AssetSystem.SetDefaultPackage(package);
    }

    public void Write(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    public void Write(string relative, byte[] bytes)
    {
        string full = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    public IReadOnlyDictionary<string, ResourceManager.HandlerRef> Entries => Manager.LoadedAssets;

    /// <summary>
    /// Answers 0 both for a missing path and for an entry whose count is 0, as recorded scenes
    /// have; check Entries to tell them apart.
    /// </summary>
    public int Count(string path) => Entries.TryGetValue(path, out var e) ? e.refCount : 0;

    /// <summary>
    /// Steps the host while waiting, because blocking on the task would stop the frames that a load
    /// may need. GetResult rethrows a failure as the original exception, not wrapped in an
    /// AggregateException.
    /// </summary>
    public T Await<T>(Task<T> task)
    {
        Assert.True(Host.RunUntil(() => task.IsCompleted, 600, 1), "the load did not end");
        return task.GetAwaiter().GetResult();
    }

    public void Await(Task task)
    {
        Assert.True(Host.RunUntil(() => task.IsCompleted, 600, 1), "the task did not end");
        task.GetAwaiter().GetResult();
    }

    public IEnumerable<string> Errors => Log.TextsOf(LogType.Error);

    /// <summary>A 2 x 1 PNG (red, green) copied from the samples.</summary>
    private static byte[] SamplePng()
    {
        // Climbs from the test binaries' folder towards the drive root until a parent holds the
        // samples, so it does not depend on the build output's depth.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "samples", "Content", "Textures", "Badge.png");
            if (File.Exists(candidate)) return File.ReadAllBytes(candidate);
        }
        throw new FileNotFoundException("samples/Content/Textures/Badge.png");
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        // An IOException, for instance from a file still open, leaves the folder behind and does
        // not fail the test.
        try { Directory.Delete(Content, recursive: true); } catch (IOException) { }
    }
}
