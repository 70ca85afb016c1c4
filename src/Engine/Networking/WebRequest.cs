/*
 * Runs one web or file request on a worker thread and publishes its outcome through properties
 * that other threads can poll. The caller sets address, method, headers and handlers first, then
 * calls SendWebRequest, which starts SendAsync and returns an operation to yield or await.
 * SendAsync reads file addresses through FileRead and sends the rest with HttpClient, feeding the
 * body to the download handler as it arrives. Failures inside it end in Finish as a result and a
 * message, so callers check Result instead of catching exceptions from the await.
 */
using System.Net.Http.Headers;
using System.Net.Security;

namespace Engine.Networking;

/// <summary>
/// One HTTP(S) request: method, headers, optional upload and download handlers, an optional certificate handler
/// and a time-out. <see cref="SendWebRequest"/> sends it once on a worker thread. A file address
/// ("file://" or a rooted local path) is read from disk on the worker thread instead (GET only).
/// </summary>
public class WebRequest : IDisposable
{
    public const string Get = "GET", Post = "POST", Put = "PUT", Head = "HEAD", Delete = "DELETE";

    private readonly List<KeyValuePair<string, string>> _requestHeaders = new();
    /// <summary>
    /// Filled by the worker and read by callers, so both sides lock it. Names match without regard
    /// to case.
    /// </summary>
    private readonly Dictionary<string, string> _responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private readonly CancellationTokenSource _abort = new();
    /// <summary>
    /// Volatile because the worker sets it while other threads poll it.
    /// </summary>
    private volatile bool _isDone;
    private bool _sent;
    private bool _disposed;

    public WebRequest() { }

    public WebRequest(string url) => Url = url;

    public WebRequest(string url, string method) : this(url) => Method = method;

    public WebRequest(Uri uri) => Uri = uri;

    public WebRequest(Uri uri, string method) : this(uri) => Method = method;

    public WebRequest(string url, string method, DownloadHandler? downloadHandler, UploadHandler? uploadHandler) : this(url, method)
    {
        DownloadHandler = downloadHandler;
        UploadHandler = uploadHandler;
    }

    public WebRequest(Uri uri, string method, DownloadHandler? downloadHandler, UploadHandler? uploadHandler) : this(uri, method)
    {
        DownloadHandler = downloadHandler;
        UploadHandler = uploadHandler;
    }

    public Uri? Uri { get; set; }

    /// <summary>
    /// The address as text; setting text that is not an absolute address leaves <see cref="Uri"/> null
    /// (the send then fails). A rooted local path is a file address, taken as it is ('#' and '%' included).
    /// </summary>
    public string? Url
    {
        get => Uri?.OriginalString;
        // The local path form is tried first, so '#' or '%' in a file name is not parsed as
        // address syntax.
        set => Uri = FileRead.AddressOf(value) ?? (value != null && Uri.TryCreate(value, UriKind.Absolute, out Uri? u) ? u : null);
    }

    public string Method { get; set; } = Get;
    public DownloadHandler? DownloadHandler { get; set; }
    public UploadHandler? UploadHandler { get; set; }
    public CertificateHandler? CertificateHandler { get; set; }

    /// <summary>Seconds; 0 waits without limit.</summary>
    public int Timeout { get; set; }

    public long ResponseCode { get; private set; }
    public string? Error { get; private set; }
    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;
    public bool IsDone => _isDone;

    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        // A line break would end the header early and let the rest of the value pass as further
        // headers.
        if (name.AsSpan().IndexOfAny('\r', '\n') >= 0 || value.AsSpan().IndexOfAny('\r', '\n') >= 0)
            throw new ArgumentException("header names and values cannot hold line breaks");
        _requestHeaders.Add(new(name, value));
    }

    public string? GetResponseHeader(string name)
    {
        lock (_responseHeaders) return _responseHeaders.TryGetValue(name, out string? v) ? v : null;
    }

    /// <summary>Sends the request (once per request object).</summary>
    public WebRequestOperation SendWebRequest()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_sent) throw new InvalidOperationException("a web request can be sent only once");
        // Set before the hook runs, so a request whose OnSending throws still counts as sent; that
        // exception goes straight to the caller.
        _sent = true;
        OnSending();
        return new WebRequestOperation(this, Task.Run(SendAsync));
    }

    /// <summary>Called on the sending thread just before the request goes out.</summary>
    protected virtual void OnSending() { }

    /// <summary>
    /// Only signals the worker; the outcome still arrives through Finish. Aborting before the send
    /// makes an HTTP request fail at once with "Request aborted".
    /// </summary>
    public void Abort() => _abort.Cancel();

    private async Task SendAsync()
    {
        try
        {
            if (Uri == null) throw new InvalidOperationException("the request has no valid absolute address");
            if (Uri.IsFile)
            {
                // Blocks this worker thread until the file is read; no HTTP client is created.
                var (result, error) = FileRead.Read(Uri, Method, DownloadHandler, _abort.Token);
                if (result == WebRequestResult.Success)
                {
                    // A file that was read reports 200 like a good HTTP reply; a failed read
                    // leaves the code at 0.
                    ResponseCode = 200;
                    DownloadHandler?.Complete();
                }
                Finish(result, error);
                return;
            }
            using var handler = new SocketsHttpHandler();
            CertificateHandler? judge = CertificateHandler;
            if (judge != null)
            {
                // Set only when there is a judge; otherwise the platform's own check decides. A
                // missing certificate is rejected without asking the judge.
                handler.SslOptions.RemoteCertificateValidationCallback = (_, certificate, _, errors) =>
                    certificate != null && judge.Judge(certificate.GetRawCertData(), errors == SslPolicyErrors.None);
            }
            // The client's own time-out is switched off because the expiry token covers both the
            // headers and the body.
            using var client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
            // Cancelled by Abort, by Dispose or by the time-out, whichever comes first. With
            // Timeout 0 only the first two apply.
            using var expiry = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token);
            if (Timeout > 0) expiry.CancelAfter(TimeSpan.FromSeconds(Timeout));

            using var request = new HttpRequestMessage(new HttpMethod(Method), Uri);
            if (UploadHandler is { } upload)
            {
                request.Content = new ByteArrayContent(upload.Data);
                if (upload.ContentType != null) request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(upload.ContentType);
            }
            foreach (var (name, value) in _requestHeaders)
            {
                // Body headers such as Content-Type are refused by the request's collection and go
                // to the content's instead. Without an upload handler there is no content, so such
                // a header fails the send.
                if (!request.Headers.TryAddWithoutValidation(name, value) && request.Content?.Headers.TryAddWithoutValidation(name, value) != true)
                    throw new InvalidOperationException($"header \"{name}\" cannot be sent with this request");
            }

            HttpResponseMessage response;
            try
            {
                // Returns once the headers are in, so the body can be streamed instead of buffered
                // whole. Failures up to this point are connection errors, later ones data
                // processing errors.
                response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, expiry.Token);
            }
            catch (Exception e)
            {
                Finish(WebRequestResult.ConnectionError, DescribeConnectionError(e, expiry));
                return;
            }

            using (response)
            {
                ResponseCode = (long)response.StatusCode;
                lock (_responseHeaders)
                {
                    // HttpClient keeps general and body headers apart; both are merged here so one
                    // lookup finds either. A header with values a and b is stored as "a, b".
                    foreach (var h in response.Headers.Concat(response.Content.Headers))
                        _responseHeaders[h.Key] = string.Join(", ", h.Value);
                }
                try
                {
                    // An exception thrown by the download handler while it takes a chunk is also
                    // reported as a data processing error.
                    await using Stream body = await response.Content.ReadAsStreamAsync(expiry.Token);
                    var chunk = new byte[16 * 1024];
                    int read;
                    while ((read = await body.ReadAsync(chunk, expiry.Token)) > 0) DownloadHandler?.ReceiveData(chunk.AsSpan(0, read));
                }
                catch (Exception e)
                {
                    Finish(WebRequestResult.DataProcessingError, DescribeConnectionError(e, expiry));
                    return;
                }
                // Comes before Finish, so whoever sees the request done also finds the handler
                // done. The body of an error status such as 404 is delivered and completed too.
                DownloadHandler?.Complete();
                if (response.IsSuccessStatusCode) Finish(WebRequestResult.Success, null);
                else Finish(WebRequestResult.ProtocolError, $"HTTP/{response.Version} {ResponseCode} {response.ReasonPhrase}");
            }
        }
        catch (Exception e)
        {
            // Catches set-up failures: no address, a malformed method or content type, or a header
            // that cannot be sent.
            Finish(WebRequestResult.ConnectionError, e.Message);
        }
    }

    private string DescribeConnectionError(Exception e, CancellationTokenSource expiry)
    {
        // Abort is tested first, since it also cancels the linked token; if only that token is
        // cancelled, the time-out did it.
        if (e is OperationCanceledException && expiry.IsCancellationRequested)
            return _abort.IsCancellationRequested ? "Request aborted" : "Request timeout";
        // The innermost message names the cause (refused, certificate rejected, ...).
        Exception inner = e;
        while (inner.InnerException != null) inner = inner.InnerException;
        return inner == e ? e.Message : e.Message + " " + inner.Message;
    }

    /// <summary>
    /// The done flag is written last: its volatile write makes Result and Error visible to a thread
    /// that reads IsDone as true.
    /// </summary>
    private void Finish(WebRequestResult result, string? error)
    {
        Result = result;
        Error = error;
        _isDone = true;
    }

    /// <summary>
    /// The request owns its handlers and disposes them here, so downloaded data must be taken out
    /// first. Later calls do nothing.
    /// </summary>
    public virtual void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _abort.Cancel();
        DownloadHandler?.Dispose();
        UploadHandler?.Dispose();
        CertificateHandler?.Dispose();
    }
}
