/*
 * Serves scripted HTTP replies over real loopback sockets, so that client code can be tested with
 * time-outs, TLS and several addresses. The constructor binds the listeners and starts one accept
 * loop for each. Every accepted connection gets its own Serve task, which does the TLS handshake
 * if there is a certificate, reads one request, records it, picks a reply and writes it. The
 * script and the request record are concurrent queues shared by the connections and the test
 * thread.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Framework.Tests.Support;

/// <summary>One request as the server read it.</summary>
public sealed record RecordedRequest(string Method, string Target, IReadOnlyDictionary<string, string> Headers, string Body, IPAddress ArrivedOn)
{
    public string? Host => Headers.TryGetValue("Host", out string? h) ? h : null;
}

/// <summary>What the server does with one request.</summary>
public sealed record ScriptedReply(int Status, string Body = "", bool Stall = false)
{
    public static ScriptedReply Ok(string body) => new(200, body);
    /// <summary>
    /// Status 0 is not written to the wire, because Serve returns from a stalled reply before it
    /// builds the head.
    /// </summary>
    public static ScriptedReply Stalled() => new(0, Stall: true);
}

/// <summary>
/// A small HTTP/1.1 server on loopback addresses (127.0.0.1 and any extra ones, all on one port),
/// optionally over TLS. Replies come from a script, then a default; every request is recorded.
/// One request per connection.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly List<TcpListener> _listeners = new();
    private readonly X509Certificate2? _certificate;
    private readonly ConcurrentQueue<ScriptedReply> _script = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly List<Task> _loops = new();

    public LoopbackHttpServer(X509Certificate2? certificate = null, params string[] extraAddresses)
    {
        _certificate = certificate;
        // The first listener lets the system choose the port, and the extra addresses then bind
        // that same number, so one port reaches them all. Binding an extra address throws if the
        // port is taken there.
        var first = new TcpListener(IPAddress.Loopback, 0);
        first.Start();
        _listeners.Add(first);
        Port = ((IPEndPoint)first.LocalEndpoint).Port;
        foreach (string a in extraAddresses)
        {
            var l = new TcpListener(IPAddress.Parse(a), Port);
            l.Start();
            _listeners.Add(l);
        }
        foreach (TcpListener l in _listeners) _loops.Add(Task.Run(() => AcceptLoop(l)));
    }

    public int Port { get; }
    public ScriptedReply Default { get; set; } = ScriptedReply.Ok("ok");
    public ConcurrentQueue<RecordedRequest> Requests { get; } = new();

    /// <summary>
    /// Replies are used up in the order they were added, one per request, whichever connection or
    /// address the request came in on.
    /// </summary>
    public LoopbackHttpServer Then(ScriptedReply reply)
    {
        _script.Enqueue(reply);
        return this;
    }

    private async Task AcceptLoop(TcpListener listener)
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the accept throw, which is how
            // the loop ends on Dispose.
            try { client = await listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a stalled connection does not keep the next one from being accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var arrivedOn = ((IPEndPoint)client.Client.LocalEndPoint!).Address;
                Stream stream = client.GetStream();
                if (_certificate != null)
                {
                    var ssl = new SslStream(stream, leaveInnerStreamOpen: false);
                    // The handshake comes before any reading, so a client that drops out during it
                    // leaves nothing in Requests and uses no scripted reply.
                    await ssl.AuthenticateAsServerAsync(new SslServerAuthenticationOptions { ServerCertificate = _certificate }, _stop.Token);
                    stream = ssl;
                }
                await using (stream)
                {
                    RecordedRequest? request = await ReadRequest(stream, arrivedOn);
                    if (request == null) return;
                    // Recorded before the reply is chosen, so a test can see a request whose reply
                    // stalls.
                    Requests.Enqueue(request);
                    ScriptedReply reply = _script.TryDequeue(out ScriptedReply? next) ? next : Default;
                    if (reply.Stall)
                    {
                        // Holds the connection open without sending a byte until Dispose cancels
                        // the token.
                        await Task.Delay(Timeout.Infinite, _stop.Token);
                        return;
                    }
                    byte[] body = Encoding.UTF8.GetBytes(reply.Body);
                    // Content-Length counts UTF-8 bytes, not characters: a body of "é" has length
                    // 2.
                    string head = $"HTTP/1.1 {reply.Status} {StatusText(reply.Status)}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
                    await stream.WriteAsync(body, _stop.Token);
                    await stream.FlushAsync(_stop.Token);
                }
            }
            catch (Exception)
            {
                // A client that gives up (time-out, rejected certificate) just ends the connection.
            }
        }
    }

    /// <summary>
    /// Gives null when the client closes before the blank line or the head grows past 64 KiB; Serve
    /// then closes the connection without recording anything.
    /// </summary>
    private static async Task<RecordedRequest?> ReadRequest(Stream stream, IPAddress arrivedOn)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        // Reads one byte at a time up to the blank line, so that no body byte is swallowed with
        // the head and the body read below starts at the right place.
        while (buffer.Count < 4 || !(buffer[^4] == '\r' && buffer[^3] == '\n' && buffer[^2] == '\r' && buffer[^1] == '\n'))
        {
            if (await stream.ReadAsync(one) == 0) return null;
            buffer.Add(one[0]);
            if (buffer.Count > 64 * 1024) return null;
        }
        string[] lines = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n");
        string[] start = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        // Skips the request line and the empty strings that the closing blank line leaves after
        // the split. A header sent twice keeps its last value.
        foreach (string line in lines.Skip(1).Where(l => l.Length > 0))
        {
            int colon = line.IndexOf(':');
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        byte[] body = [];
        // The body is read by Content-Length alone; without that header it is recorded as empty.
        if (headers.TryGetValue("Content-Length", out string? len) && int.Parse(len) > 0)
        {
            body = new byte[int.Parse(len)];
            await stream.ReadExactlyAsync(body);
        }
        return new RecordedRequest(start[0], start[1], headers, Encoding.UTF8.GetString(body), arrivedOn);
    }

    private static string StatusText(int status) => status switch
    {
        200 => "OK",
        204 => "No Content",
        404 => "Not Found",
        500 => "Internal Server Error",
        503 => "Service Unavailable",
        _ => "Status",
    };

    public void Dispose()
    {
        _stop.Cancel();
        foreach (TcpListener l in _listeners) l.Stop();
        // Waits for the accept loops, not for the Serve tasks, before the token source is
        // disposed.
        try { Task.WaitAll(_loops.ToArray(), TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        _stop.Dispose();
    }
}
