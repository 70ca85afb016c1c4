using System.Collections.Concurrent;

namespace Platform.Assets;

/// <summary>
/// Threads of a downloader's own that check received files and move them into the cache. That
/// work blocks on the disk (and on the folder, which takes one creation or rename at a time), so it
/// neither holds up a worker's next transfer nor takes threads from the pool that runs the transfers.
/// </summary>
internal sealed class CommitLine : IDisposable
{
    private readonly BlockingCollection<(Action Work, TaskCompletionSource Done)> _queue = new();

    public CommitLine(int threads)
    {
        for (int i = 0; i < threads; i++)
            new Thread(Run) { IsBackground = true, Name = "bundle commit " + i }.Start();
    }

    /// <summary>Queues <paramref name="work"/>; the task ends with it (its exception included).</summary>
    public Task Add(Action work)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _queue.Add((work, done));
        return done.Task;
    }

    /// <summary>The threads finish what is queued, then end.</summary>
    public void Dispose() => _queue.CompleteAdding();

    private void Run()
    {
        foreach (var (work, done) in _queue.GetConsumingEnumerable())
        {
            try
            {
                work();
                done.SetResult();
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        }
    }
}
