using System.Net.Http.Headers;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Log = Engine.Log;

namespace Network;

/// <summary>
/// Text requests with a time-out per attempt and at most two attempts: the first to the URL's host,
/// the second to the address the custom resolver gives for it, still naming the requested host in "Host"
/// (and so in the TLS server name and the certificate's name check).
/// Network and HTTP errors end as a failed <see cref="NetHttpResponse"/>, never as an exception.
/// </summary>
public static partial class NetHttpClient
{
    private const int Attempts = 2;

    public static Task<NetHttpResponse> Get(string url, int timeOut, List<KeyValuePair<string, string>>? headers) =>
        Send(HttpMethod.Get, url, null, null, timeOut, headers);

    /// <summary>A GET whose reply may hold at most <paramref name="maxReplyBytes"/>; a longer one fails the attempt.</summary>
    internal static Task<NetHttpResponse> Get(string url, int timeOut, List<KeyValuePair<string, string>>? headers, int maxReplyBytes) =>
        Send(HttpMethod.Get, url, null, null, timeOut, headers, maxReplyBytes);

    public static Task<NetHttpResponse> Post(string url, string contentType, string body, int timeOut, List<KeyValuePair<string, string>>? headers) =>
        Send(HttpMethod.Post, url, contentType, body, timeOut, headers);

    private static async Task<NetHttpResponse> Send(HttpMethod method, string url, string? contentType, string? body, int timeOut,
        List<KeyValuePair<string, string>>? headers, int maxReplyBytes = int.MaxValue)
    {
        // A URL that is no absolute URI fails the call with the parser's error, before any attempt.
        var uri = new Uri(url, UriKind.Absolute);
        // On Unix an absolute path parses as a file address: only http and https are requests.
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            return NetHttpResponse.Faild(new NotSupportedException("not an http or https address: " + url).ToString());

        string srcHost = HostHeaderOf(uri);
        using HttpClient client = CreateClient(maxReplyBytes);
        string error = string.Empty;
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            try
            {
                if (attempt == 1) uri = await CheckReplaceUriHost(uri);
                using HttpRequestMessage request = BuildRequest(method, uri, srcHost, contentType, body, headers);
                return NetHttpResponse.Successed(await SendOnce(client, request, timeOut));
            }
            catch (Exception e)
            {
                // The cause without the stack: a failed request is an expected outcome, not a fault of ours.
                error = Describe(e);
                if (e is TimeoutException) Log.Warning($"HTTP attempt {attempt + 1} of {Attempts} timed out: {e.Message}");
            }
        }
        return NetHttpResponse.Faild(error);
    }

    private static HttpClient CreateClient(int maxReplyBytes)
    {
        var handler = new SocketsHttpHandler();
        if (FrameWork.FrameworkTestHooks.CertificateChainPolicy is { } policy) handler.SslOptions.CertificateChainPolicy = policy.Clone();
        // Each attempt carries its own time-out through cancellation; the buffered reply stops at its cap.
        return new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan, MaxResponseContentBufferSize = maxReplyBytes };
    }

    /// <summary>Each exception of the chain as "type: message", outermost first.</summary>
    private static string Describe(Exception e)
    {
        var parts = new List<string>();
        for (Exception? x = e; x != null; x = x.InnerException) parts.Add(x.GetType().FullName + ": " + x.Message);
        return string.Join(" ---> ", parts);
    }

    /// <summary>The requested host as the "Host" header names it: with the port when it is not the scheme's default.</summary>
    private static string HostHeaderOf(Uri uri)
    {
        string host = uri.HostNameType == UriHostNameType.IPv6 ? uri.Host : uri.IdnHost;
        return uri.IsDefaultPort ? host : host + ":" + uri.Port;
    }

    private static HttpRequestMessage BuildRequest(HttpMethod method, Uri uri, string srcHost, string? contentType, string? body,
        List<KeyValuePair<string, string>>? headers)
    {
        var request = new HttpRequestMessage(method, uri);
        request.Headers.Host = srcHost;
        if (method == HttpMethod.Post)
        {
            // The body is always UTF-8, so the charset says so whatever the caller wrote.
            MediaTypeHeaderValue mediaType = MediaTypeHeaderValue.Parse(contentType ?? throw new ArgumentNullException(nameof(contentType)));
            mediaType.CharSet = Encoding.UTF8.WebName;
            request.Content = new StringContent(body ?? string.Empty, Encoding.UTF8, mediaType);
        }
        if (headers != null)
        {
            foreach (var (name, value) in headers)
            {
                bool added = request.Headers.TryAddWithoutValidation(name, value)
                    || (request.Content != null && request.Content.Headers.TryAddWithoutValidation(name, value));
                if (!added) throw new ArgumentException($"header \"{name}\" cannot be sent with this request", nameof(headers));
            }
        }
        return request;
    }

    private static async Task<string> SendOnce(HttpClient client, HttpRequestMessage request, int timeOut)
    {
        if (timeOut <= 0) throw new ArgumentOutOfRangeException(nameof(timeOut), timeOut, "the time-out must be above 0 seconds");
        using var expiry = new CancellationTokenSource(TimeSpan.FromSeconds(timeOut));
        try
        {
            using HttpResponseMessage response = await client.SendAsync(request, HttpCompletionOption.ResponseContentRead, expiry.Token);
            response.EnsureSuccessStatusCode();
            // An empty body is a reply like any other: success with empty text.
            return await response.Content.ReadAsStringAsync(expiry.Token);
        }
        catch (OperationCanceledException e) when (expiry.IsCancellationRequested)
        {
            throw new TimeoutException($"no reply from {request.RequestUri} within {timeOut} s", e);
        }
    }

    /// <summary>The URI for the second attempt: its host replaced by the custom resolver's first address, when there is one.</summary>
    private static async Task<Uri> CheckReplaceUriHost(Uri uri)
    {
        if (!NetDnsHelper.IsEnableCustomDns()) return uri;
        if (uri.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6) return uri;
        try
        {
            string? address = await NetDnsHelper.GetFirstHostEntry(uri.IdnHost);
            if (address == null) return uri;
            Uri replaced = new UriBuilder(uri) { Host = address }.Uri;
            Log.Info(string.Format("CheckReplaceUriHost uri:{0}", replaced));
            return replaced;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return uri;
        }
    }
}
