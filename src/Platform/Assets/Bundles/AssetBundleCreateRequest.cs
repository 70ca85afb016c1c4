namespace Platform.Assets;

/// <summary>A bundle being read on a worker thread.</summary>
public sealed class AssetBundleCreateRequest
{
    private readonly Task<AssetBundle> _task;

    public AssetBundleCreateRequest(Func<AssetBundle> load) => _task = Task.Run(load);

    public bool IsDone => _task.IsCompleted;

    /// <summary>The bundle once done; throws what the load threw.</summary>
    public AssetBundle Bundle => _task.GetAwaiter().GetResult();

    /// <summary>Blocks until the read ends.</summary>
    public void Wait()
    {
        try { _task.Wait(); } catch (AggregateException) { }
    }

    /// <summary>Reads a bundle from a stream off the main thread.</summary>
    public static AssetBundleCreateRequest FromStream(string name, Stream stream, uint expectedCrc, int readBufferSize) =>
        new(() => AssetBundle.LoadFromStream(name, stream, expectedCrc, readBufferSize));
}
