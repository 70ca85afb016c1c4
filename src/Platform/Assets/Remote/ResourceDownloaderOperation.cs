using System.Collections.Concurrent;

namespace Platform.Assets;

/// <summary>
/// Downloads the bundles a package still lacks: at most <see cref="DownloadingMaxNumber"/> files at a
/// time, each tried again up to <see cref="FailedTryAgain"/> times, an attempt given up after
/// <see cref="Timeout"/> seconds without data. Each file is checked for size, CRC-32 and SHA-256 and
/// only then moved into the cache from its temporary file; an attempt that broke off is resumed with a
/// range request (<see cref="PartialDownload"/>). Callbacks run on the main thread.
/// </summary>
public sealed partial class ResourceDownloaderOperation : AsyncOperationBase
{
    public delegate void OnDownloadError(string fileName, string error);
    public delegate void OnDownloadProgress(int totalDownloadCount, int currentDownloadCount, long totalDownloadBytes, long currentDownloadBytes);
    public delegate void OnStartDownloadFile(string fileName, long sizeBytes);
    public delegate void OnDownloadOver(bool isSucceed);

    /// <summary>Announces the start of every file download of every downloader.</summary>
    public static event OnStartDownloadFile? OnGlobalStartDownloadFile;

    /// <summary>Announces every file that was downloaded, verified and moved into a cache.</summary>
    public static event OnStartDownloadFile? OnGlobalFileDownloaded;

    /// <summary>
    /// The events are static, so without this reset handlers from one engine run would still be
    /// called in the next run of the same process.
    /// </summary>
    internal static void ResetGlobalCallbacks()
    {
        OnGlobalStartDownloadFile = null;
        OnGlobalFileDownloaded = null;
    }

    private readonly HostPlayMode? _mode;
    private readonly List<PackageBundle> _bundles;
    private readonly ConcurrentQueue<Action> _mainThread = new();
    private readonly CancellationTokenSource _stop = new();
    private CacheListing? _listing;
    private CommitLine? _commits;
    private readonly HeldBuffers _heldBuffers = new();
    private long _currentBytes;
    private int _currentCount;
    private int _failed;
    private Task? _work;
    private (int, long) _reported = (-1, -1);

    private const int ReadBufferBytes = 64 * 1024;

    internal ResourceDownloaderOperation(HostPlayMode? mode, List<PackageBundle> bundles, int downloadingMaxNumber, int failedTryAgain, int timeout)
    {
        _mode = mode;
        _bundles = bundles;
        // Out-of-range settings are raised to the lowest usable value: at least one worker, no
        // retries (which still means one attempt), and one second.
        DownloadingMaxNumber = Math.Max(1, downloadingMaxNumber);
        FailedTryAgain = Math.Max(0, failedTryAgain);
        Timeout = Math.Max(1, timeout);
        TotalDownloadCount = bundles.Count;
        TotalDownloadBytes = bundles.Sum(b => b.FileSize);
    }

    public int DownloadingMaxNumber { get; }
    public int FailedTryAgain { get; }
    public int Timeout { get; }
    public int TotalDownloadCount { get; }
    public long TotalDownloadBytes { get; }
    public int CurrentDownloadCount => Volatile.Read(ref _currentCount);
    /// <summary>
    /// A plain 64-bit read could be torn on a 32-bit platform while workers are adding to the
    /// value.
    /// </summary>
    public long CurrentDownloadBytes => Interlocked.Read(ref _currentBytes);

    public OnDownloadError? OnDownloadErrorCallback { get; set; }
    public OnDownloadProgress? OnDownloadProgressCallback { get; set; }
    public OnStartDownloadFile? OnStartDownloadFileCallback { get; set; }
    public OnDownloadOver? OnDownloadOverCallback { get; set; }

    /// <summary>Starts the downloads; the package system ticks the operation until they end.</summary>
    public void BeginDownload()
    {
        // An operation starts only once; later calls do nothing, even after it has ended.
        if (Status != EOperationStatus.None) return;
        OperationSystem.Start(this);
    }

    /// <summary>Stops the downloads; files already verified stay in the cache.</summary>
    public void CancelDownload() => AbortOperation();

    protected override void OnStart()
    {
        if (TotalDownloadCount == 0 || _mode == null)
        {
            Succeed();
            return;
        }
        try
        {
            Directory.CreateDirectory(_mode.Cache.DownloadFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"package {_mode.PackageName}: the download folder cannot be made: {e.Message}");
            Fail(e.Message);
            OnDownloadOverCallback?.Invoke(false);
            return;
        }
        _listing = new CacheListing(_mode.Cache);
        var queue = new ConcurrentQueue<PackageBundle>(_bundles);
        var workers = new Task[Math.Min(DownloadingMaxNumber, TotalDownloadCount)];
        // A worker has at most one received file waiting to be checked and moved, so with a commit thread
        // for each (up to one per core) none waits in the queue while its worker fetches the next file.
        _commits = new CommitLine(Math.Min(workers.Length, Environment.ProcessorCount));
        for (int i = 0; i < workers.Length; i++)
        {
            // Each worker's first file is handed out here, so the first files all start whatever the
            // pool's timing; a failure only keeps the workers from taking further ones.
            queue.TryDequeue(out var first);
            workers[i] = Task.Run(() => Worker(first, queue));
        }
        _work = EndWith(Task.WhenAll(workers), _commits);
    }

    protected override void OnUpdate()
    {
        // This call delivers news while workers run. The second one below is needed because a
        // worker may queue its last actions after this call and before the completion check. Once
        // the tasks are done they queue nothing more, so the start and error callbacks all come
        // before OnDownloadOverCallback.
        Pump();
        if (_work is not { IsCompleted: true }) return;
        Pump();
        // After a failure, workers take no further files, so the message counts the files that
        // failed and not those left untried. The count is compared too, because workers can end
        // early without adding to _failed.
        if (_failed > 0 || _currentCount < TotalDownloadCount) Fail($"{_failed} file(s) failed to download");
        else Succeed();
        OnDownloadOverCallback?.Invoke(Status == EOperationStatus.Succeed);
    }

    /// <summary>
    /// Cancelling ends the workers' loops and, through the linked token, requests in progress.
    /// Nothing here waits for the workers to finish.
    /// </summary>
    protected override void OnAbort() => _stop.Cancel();

    private static async Task EndWith(Task workers, CommitLine commits)
    {
        try { await workers.ConfigureAwait(false); }
        finally { commits.Dispose(); }
    }

    private void Pump()
    {
        while (_mainThread.TryDequeue(out var action))
        {
            // Each action is guarded on its own, so a callback that throws is logged and the rest
            // of the queue still runs.
            try { action(); }
            catch (Exception e) { Engine.Log.Exception(e); }
        }
        var now = (CurrentDownloadCount, CurrentDownloadBytes);
        if (now == _reported) return;
        _reported = now;
        // 50 of 200 bytes gives 0.25. With a total of zero bytes, progress is 1, which avoids a
        // division by zero.
        Progress = TotalDownloadBytes > 0 ? (float)now.Item2 / TotalDownloadBytes : 1f;
        OnDownloadProgressCallback?.Invoke(TotalDownloadCount, now.Item1, TotalDownloadBytes, now.Item2);
    }

    /// <summary>
    /// Takes files until the queue is empty (or a file failed). A received file is checked and moved
    /// into the cache on the commit line while the worker already fetches the next one; a failed check
    /// or move uses the file's remaining attempts then.
    /// </summary>
    private async Task Worker(PackageBundle? first, ConcurrentQueue<PackageBundle> queue)
    {
        var buffer = new byte[ReadBufferBytes];
        PendingCommit? pending = null;
        var bundle = first;
        while (!_stop.IsCancellationRequested && (bundle != null || (Volatile.Read(ref _failed) == 0 && queue.TryDequeue(out bundle))))
        {
            var current = bundle!;
            bundle = null;
            _mainThread.Enqueue(() =>
            {
                OnStartDownloadFileCallback?.Invoke(current.FileName, current.FileSize);
                OnGlobalStartDownloadFile?.Invoke(current.FileName, current.FileSize);
            });
            var outcome = await Attempts(current, 0, string.Empty, buffer, deferCommit: true).ConfigureAwait(false);
            if (pending != null) await Complete(pending, buffer).ConfigureAwait(false);
            pending = null;
            if (outcome.Received is { } received)
                pending = new PendingCommit(current, received, outcome.Attempt, _commits!.Add(() =>
                {
                    received.Verify();
                    received.CommitTo(_mode!.Cache);
                }));
            else Report(current, outcome);
        }
        if (pending != null) await Complete(pending, buffer).ConfigureAwait(false);
    }

    private sealed record PendingCommit(PackageBundle Bundle, PartialDownload Received, int Attempt, Task Moving);

    private readonly record struct Outcome(bool Done, PartialDownload? Received, int Attempt, string Error);

    /// <summary>Attempts from <paramref name="from"/> on until one succeeds; with <paramref name="deferCommit"/> the received file is handed back unchecked and unmoved.</summary>
    private async Task<Outcome> Attempts(PackageBundle bundle, int from, string error, byte[] buffer, bool deferCommit)
    {
        for (int attempt = from; attempt <= FailedTryAgain && !_stop.IsCancellationRequested; attempt++)
        {
            try
            {
                var received = await DownloadOnce(bundle, attempt, buffer, deferCommit).ConfigureAwait(false);
                return new Outcome(true, received, attempt, string.Empty);
            }
            catch (Exception e) when (IsAttemptFailure(e))
            {
                error = e.Message;
            }
        }
        return new Outcome(false, null, FailedTryAgain, error);
    }

    private static bool IsAttemptFailure(Exception e) =>
        e is HttpRequestException or IOException or InvalidDataException or TimeoutException or OperationCanceledException or UnauthorizedAccessException;

    /// <summary>Waits for a received file's check and move into the cache; when either failed, the file's remaining attempts run now.</summary>
    private async Task Complete(PendingCommit pending, byte[] buffer)
    {
        var bundle = pending.Bundle;
        string error;
        try
        {
            await pending.Moving.ConfigureAwait(false);
            Report(bundle, new Outcome(true, null, pending.Attempt, string.Empty));
            return;
        }
        catch (Exception e) when (IsAttemptFailure(e))
        {
            Interlocked.Add(ref _currentBytes, -bundle.FileSize);
            error = e.Message;
            pending.Received.Finish(keep: false);
        }
        finally
        {
            pending.Received.Dispose();
        }
        Report(bundle, await Attempts(bundle, pending.Attempt + 1, error, buffer, deferCommit: false).ConfigureAwait(false));
    }

    private void Report(PackageBundle bundle, Outcome outcome)
    {
        if (outcome.Done)
        {
            Interlocked.Increment(ref _currentCount);
            _mainThread.Enqueue(() => OnGlobalFileDownloaded?.Invoke(bundle.FileName, bundle.FileSize));
        }
        else if (!_stop.IsCancellationRequested)
        {
            Interlocked.Increment(ref _failed);
            string why = outcome.Error;
            int attempts = FailedTryAgain + 1;
            _mainThread.Enqueue(() =>
            {
                Engine.Log.Warning($"download of {bundle.FileName} failed after {attempts} attempt(s): {why}");
                OnDownloadErrorCallback?.Invoke(bundle.FileName, why);
            });
        }
    }
}
