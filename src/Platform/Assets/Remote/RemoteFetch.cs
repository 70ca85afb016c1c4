/*
 * Fetches small files into memory for the package system. GetBytes builds an address per try and
 * leaves each try to GetOnce, which limits both time and size. Client and CheckedUri also serve
 * the bundle downloader, which keeps its own time limits.
 */
using Engine.Networking;

namespace Platform.Assets;

/// <summary>HTTP access of the package system: one shared client, http and https addresses only.</summary>
internal static class RemoteFetch
{
    /// <summary>
    /// Automatic decompression is off, so bodies arrive as sent and byte counts, range offsets and
    /// hashes refer to the same bytes.
    /// </summary>
    internal static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        MaxConnectionsPerServer = 64,
        AutomaticDecompression = System.Net.DecompressionMethods.None,
    })
    {
        // No client-wide limit applies, so a request needs its own cancellation token or it may
        // wait forever.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public static Uri CheckedUri(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new InvalidDataException("not an http(s) address: " + url);
        return uri;
    }

    /// <summary>A small file of at most <paramref name="maxBytes"/>, from the main address and then, on failure, the fallback address.</summary>
    public static async Task<byte[]> GetBytes(IRemoteServices remote, string fileName, string? query, int timeoutSeconds, int maxBytes)
    {
        string main = remote.GetRemoteMainURL(fileName) + query;
        try
        {
            return await GetOnce(main, timeoutSeconds, maxBytes).ConfigureAwait(false);
        }
        catch (Exception first) when (first is HttpRequestException or TimeoutException or InvalidDataException or IOException)
        {
            // One more try, with the same limits and query. If both addresses are equal, the first
            // error is rethrown instead.
            string fallback = remote.GetRemoteFallbackURL(fileName) + query;
            if (fallback == main) throw;
            return await GetOnce(fallback, timeoutSeconds, maxBytes).ConfigureAwait(false);
        }
    }

    private static async Task<byte[]> GetOnce(string url, int timeoutSeconds, int maxBytes)
    {
        var uri = CheckedUri(url);
        // One clock covers headers and body together; 0 or a negative value counts as 1 second.
        using var expiry = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Max(1, timeoutSeconds)));
        try
        {
            using var response = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, expiry.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) throw new HttpRequestException($"{url}: HTTP {(int)response.StatusCode}");
            await using var body = await response.Content.ReadAsStreamAsync(expiry.Token).ConfigureAwait(false);
            return await BoundedRead.ReadAll(body, maxBytes, url, expiry.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (expiry.IsCancellationRequested)
        {
            // GetBytes does not catch a cancellation, but it does catch TimeoutException, so this
            // conversion lets a timeout reach the fallback address.
            throw new TimeoutException($"{url}: no answer within {timeoutSeconds} s");
        }
    }
}
