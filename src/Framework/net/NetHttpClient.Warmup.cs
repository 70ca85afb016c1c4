using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Network;

public static partial class NetHttpClient
{
    private static readonly byte[] WarmupReply = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok");
    private static int _warmedUp;

    /// <summary>
    /// Once per process, runs one request through the same client path on the thread pool, against a
    /// listener of its own on the loopback, so that the first real request does not pay for bringing
    /// that path up. It reaches no server and logs nothing; a failure is dropped (the real request then
    /// costs what it would have).
    /// </summary>
    internal static Task Warmup()
    {
        if (Interlocked.Exchange(ref _warmedUp, 1) != 0) return Task.CompletedTask;
        return Task.Run(async () =>
        {
            try
            {
                using var listener = new TcpListener(IPAddress.Loopback, 0);
                listener.Start(1);
                var uri = new Uri("http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + "/");
                Task serve = ServeOnce(listener);
                using (HttpClient client = CreateClient(WarmupReply.Length))
                using (HttpRequestMessage request = BuildRequest(HttpMethod.Get, uri, HostHeaderOf(uri), null, null, null))
                    await SendOnce(client, request, 5).ConfigureAwait(false);
                await serve.ConfigureAwait(false);
            }
            catch (Exception)
            {
                // Only a warm-up: nothing depends on it.
            }
        });
    }

    private static async Task ServeOnce(TcpListener listener)
    {
        using var expiry = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        using Socket socket = await listener.AcceptSocketAsync(expiry.Token).ConfigureAwait(false);
        var buffer = new byte[1024];
        int seen = 0;
        // Reads up to the end of the request's head, then answers and closes.
        while (seen < buffer.Length)
        {
            int n = await socket.ReceiveAsync(buffer.AsMemory(seen), SocketFlags.None, expiry.Token).ConfigureAwait(false);
            if (n == 0) break;
            seen += n;
            if (buffer.AsSpan(0, seen).IndexOf("\r\n\r\n"u8) >= 0) break;
        }
        await socket.SendAsync(WarmupReply, SocketFlags.None, expiry.Token).ConfigureAwait(false);
    }
}
