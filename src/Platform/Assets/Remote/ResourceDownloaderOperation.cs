using System.Collections.Concurrent;

namespace Platform.Assets;

/// <summary>
/// Downloads the bundles a package still lacks: at most <see cref="DownloadingMaxNumber"/> files at a
/// time, each tried again up to <see cref="FailedTryAgain"/> times, an attempt given up after
/// <see cref="Timeout"/> seconds without data. Each file is checked for size, CRC-32 and SHA-256 and
/// only then moved into the cache from its temporary file; an attempt that broke off is resumed with a
/// range request (<see cref="PartialDownload"/>). Callbacks run on the main thread.
/// </summary>
public sealed class ResourceDownloaderOperation : AsyncOperationBase
{
    public delegate void OnDownloadError(string fileName, string error);
    public delegate void OnDownloadProgress(int totalDownloadCount, int currentDownloadCount, long totalDownloadBytes, long currentDownloadBytes);
    public delegate void OnStartDownloadFile(string fileName, long sizeBytes);
    public delegate void OnDownloadOver(bool isSucceed);

    /// <summary>Announces the start of every file download of every downloader.</summary>
    public static event OnStartDownloadFile? OnGlobalStartDownloadFile;

    /// <summary>Announces every file that was downloaded, verified and moved into a cache.</summary>
    public static event OnStartDownloadFile? OnGlobalFileDownloaded;

    internal static void ResetGlobalCallbacks()
    {
        OnGlobalStartDownloadFile = null;
        OnGlobalFileDownloaded = null;
    }

    private readonly HostPlayMode? _mode;
    private readonly List<PackageBundle> _bundles;
    private readonly ConcurrentQueue<Action> _mainThread = new();
    private readonly CancellationTokenSource _stop = new();
    private long _currentBytes;
    private int _currentCount;
    private int _failed;
    private Task? _work;
    private (int, long) _reported = (-1, -1);

    internal ResourceDownloaderOperation(HostPlayMode? mode, List<PackageBundle> bundles, int downloadingMaxNumber, int failedTryAgain, int timeout)
    {
        _mode = mode;
        _bundles = bundles;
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
    public long CurrentDownloadBytes => Interlocked.Read(ref _currentBytes);

    public OnDownloadError? OnDownloadErrorCallback { get; set; }
    public OnDownloadProgress? OnDownloadProgressCallback { get; set; }
    public OnStartDownloadFile? OnStartDownloadFileCallback { get; set; }
    public OnDownloadOver? OnDownloadOverCallback { get; set; }

    /// <summary>Starts the downloads; the package system ticks the operation until they end.</summary>
    public void BeginDownload()
    {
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
        var queue = new ConcurrentQueue<PackageBundle>(_bundles);
        var workers = new Task[Math.Min(DownloadingMaxNumber, TotalDownloadCount)];
        for (int i = 0; i < workers.Length; i++)
        {
            // Each worker's first file is handed out here, so the first files all start whatever the
            // pool's timing; a failure only keeps the workers from taking further ones.
            queue.TryDequeue(out var first);
            workers[i] = Task.Run(() => Worker(first, queue));
        }
        _work = Task.WhenAll(workers);
    }

    protected override void OnUpdate()
    {
        Pump();
        if (_work is not { IsCompleted: true }) return;
        Pump();
        if (_failed > 0 || _currentCount < TotalDownloadCount) Fail($"{_failed} file(s) failed to download");
        else Succeed();
        OnDownloadOverCallback?.Invoke(Status == EOperationStatus.Succeed);
    }

    protected override void OnAbort() => _stop.Cancel();

    private void Pump()
    {
        while (_mainThread.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { Engine.Log.Exception(e); }
        }
        var now = (CurrentDownloadCount, CurrentDownloadBytes);
        if (now == _reported) return;
        _reported = now;
        Progress = TotalDownloadBytes > 0 ? (float)now.Item2 / TotalDownloadBytes : 1f;
        OnDownloadProgressCallback?.Invoke(TotalDownloadCount, now.Item1, TotalDownloadBytes, now.Item2);
    }

    private async Task Worker(PackageBundle? first, ConcurrentQueue<PackageBundle> queue)
    {
        var buffer = new byte[64 * 1024];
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
            string error = string.Empty;
            bool done = false;
            for (int attempt = 0; attempt <= FailedTryAgain && !_stop.IsCancellationRequested; attempt++)
            {
                try
                {
                    await DownloadOnce(current, attempt, buffer).ConfigureAwait(false);
                    done = true;
                    break;
                }
                catch (Exception e) when (e is HttpRequestException or IOException or InvalidDataException or TimeoutException or OperationCanceledException or UnauthorizedAccessException)
                {
                    error = e.Message;
                }
            }
            if (done)
            {
                Interlocked.Increment(ref _currentCount);
                _mainThread.Enqueue(() => OnGlobalFileDownloaded?.Invoke(current.FileName, current.FileSize));
            }
            else if (!_stop.IsCancellationRequested)
            {
                Interlocked.Increment(ref _failed);
                string why = error;
                int attempts = FailedTryAgain + 1;
                _mainThread.Enqueue(() =>
                {
                    Engine.Log.Warning($"download of {current.FileName} failed after {attempts} attempt(s): {why}");
                    OnDownloadErrorCallback?.Invoke(current.FileName, why);
                });
            }
        }
    }

    private async Task DownloadOnce(PackageBundle bundle, int attempt, byte[] buffer)
    {
        var mode = _mode!;
        string url = attempt % 2 == 0 ? mode.Remote.GetRemoteMainURL(bundle.FileName) : mode.Remote.GetRemoteFallbackURL(bundle.FileName);
        var uri = RemoteFetch.CheckedUri(url);
        using var partial = new PartialDownload(mode.Cache, bundle);
        long offset = partial.ResumeOffset();
        long counted = 0;
        bool keepPartial = true;
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        idle.CancelAfter(TimeSpan.FromSeconds(Timeout));
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            if (offset > 0) request.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(offset, null);
            using var response = await RemoteFetch.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, idle.Token).ConfigureAwait(false);
            if (offset > 0 && (response.StatusCode != System.Net.HttpStatusCode.PartialContent || response.Content.Headers.ContentRange?.From != offset))
            {
                // The server sends the whole file (or refuses the range): start over from byte 0.
                if (response.StatusCode == System.Net.HttpStatusCode.RequestedRangeNotSatisfiable)
                {
                    keepPartial = false;
                    throw new HttpRequestException($"{url}: HTTP 416 for a resumed download; starting over");
                }
                if (response.StatusCode == System.Net.HttpStatusCode.PartialContent)
                {
                    // A range that starts elsewhere cannot be appended to what is kept.
                    keepPartial = false;
                    throw new HttpRequestException($"{url}: the resumed download answered bytes from {response.Content.Headers.ContentRange?.From?.ToString() ?? "an unknown offset"}, not {offset}; starting over");
                }
                offset = 0;
            }
            if (!response.IsSuccessStatusCode) throw new HttpRequestException($"{url}: HTTP {(int)response.StatusCode}");
            partial.Begin(offset);
            Interlocked.Add(ref _currentBytes, offset);
            counted = offset;
            long size = offset;
            await using (var body = await response.Content.ReadAsStreamAsync(idle.Token).ConfigureAwait(false))
            {
                int n;
                Memory<byte> space;
                while ((n = await body.ReadAsync(space = partial.NextSpace(buffer), idle.Token).ConfigureAwait(false)) > 0)
                {
                    idle.CancelAfter(TimeSpan.FromSeconds(Timeout));
                    size += n;
                    if (size > bundle.FileSize) throw new InvalidDataException($"{bundle.FileName}: size mismatch: more bytes than the manifest's {bundle.FileSize}");
                    partial.Accept(space[..n]);
                    Interlocked.Add(ref _currentBytes, n);
                    counted += n;
                }
            }
            // A body that ended short broke off: its bytes are kept for the next attempt.
            if (size < bundle.FileSize) throw new IOException($"{bundle.FileName}: the transfer broke off after {size} of {bundle.FileSize} bytes");
            string crcText = partial.Crc.GetCurrentHashAsUInt32().ToString("x8");
            if (!string.Equals(crcText, bundle.FileCRC, StringComparison.OrdinalIgnoreCase)) throw new InvalidDataException($"{bundle.FileName}: hash mismatch: CRC-32 {crcText}, the manifest says {bundle.FileCRC}");
            string shaText = Convert.ToHexStringLower(partial.Sha.GetHashAndReset());
            if (!string.Equals(shaText, bundle.FileHash, StringComparison.OrdinalIgnoreCase)) throw new InvalidDataException($"{bundle.FileName}: hash mismatch: SHA-256 does not match the manifest");
            partial.CommitTo(mode.Cache);
        }
        catch (OperationCanceledException) when (!_stop.IsCancellationRequested)
        {
            Interlocked.Add(ref _currentBytes, -counted);
            throw new TimeoutException($"{url}: no data for {Timeout} s");
        }
        catch (Exception e) when (e is PartialDownload.WriteFailedException or InvalidDataException)
        {
            keepPartial = false;
            Interlocked.Add(ref _currentBytes, -counted);
            throw;
        }
        catch
        {
            Interlocked.Add(ref _currentBytes, -counted);
            throw;
        }
        finally
        {
            // Bytes that came intact are kept for a resumed attempt; a failed check or write starts over.
            partial.Finish(keepPartial);
        }
    }
}
