namespace Platform.Assets;

public sealed partial class ResourceDownloaderOperation
{
    /// <summary>
    /// One attempt at one file: fetched (the rest of a kept partial file, when there is one), verified,
    /// and moved into the cache, or with <paramref name="deferCommit"/> handed back received in full,
    /// for the caller to verify, move and dispose.
    /// </summary>
    private async Task<PartialDownload?> DownloadOnce(PackageBundle bundle, int attempt, byte[] buffer, bool deferCommit)
    {
        var mode = _mode!;
        string url = attempt % 2 == 0 ? mode.Remote.GetRemoteMainURL(bundle.FileName) : mode.Remote.GetRemoteFallbackURL(bundle.FileName);
        var uri = RemoteFetch.CheckedUri(url);
        var partial = new PartialDownload(mode.Cache, bundle, _listing!, _heldBuffers, firstAttempt: attempt == 0);
        long counted = 0;
        bool keepPartial = true;
        bool handedOver = false;
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        idle.CancelAfter(TimeSpan.FromSeconds(Timeout));
        try
        {
            long offset = partial.ResumeOffset();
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
            if (deferCommit)
            {
                handedOver = true;
                return partial;
            }
            partial.Verify();
            partial.CommitTo(mode.Cache);
            return null;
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
            if (!handedOver)
            {
                partial.Finish(keepPartial);
                partial.Dispose();
            }
        }
    }
}
