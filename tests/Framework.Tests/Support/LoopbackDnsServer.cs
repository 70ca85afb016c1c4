/*
 * Lets resolver code be tested against a real UDP socket without leaving the machine. The
 * constructor binds a free loopback port and starts one background loop. That loop receives a
 * packet, has Answer parse the question, record it and build the reply bytes, then sends them back
 * to the asker. The name table is filled by the test thread and read by the loop, so both take its
 * lock. Dispose ends the loop before the token source goes away.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Framework.Tests.Support;

/// <summary>
/// A tiny UDP name server on 127.0.0.1 answering A and AAAA questions from a table.
/// Unknown names get NXDOMAIN; a silent server reads questions and never answers.
/// </summary>
public sealed class LoopbackDnsServer : IDisposable
{
    private readonly UdpClient _socket;
    private readonly Dictionary<string, IPAddress[]> _table = new(StringComparer.OrdinalIgnoreCase);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public LoopbackDnsServer(bool silent = false)
    {
        Silent = silent;
        _socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        EndPoint = (IPEndPoint)_socket.Client.LocalEndPoint!;
        // Started last, because the loop uses the socket and Silent as soon as it runs.
        _loop = Task.Run(ServeAsync);
    }

    public IPEndPoint EndPoint { get; }
    public bool Silent { get; }

    /// <summary>Questions received, as "name TYPE" (TYPE is A, AAAA or the number).</summary>
    public ConcurrentQueue<string> Questions { get; } = new();

    public LoopbackDnsServer Add(string name, params string[] addresses)
    {
        // Answer joins labels without a final dot, so the key drops it too. Adding a name again
        // replaces its addresses, and a name added with none is still known: it gets NOERROR with
        // zero answers.
        lock (_table) _table[name.TrimEnd('.')] = addresses.Select(IPAddress.Parse).ToArray();
        return this;
    }

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            UdpReceiveResult packet;
            try { packet = await _socket.ReceiveAsync(_stop.Token); }
            catch (OperationCanceledException) { return; }
            catch (ObjectDisposedException) { return; }
            catch (SocketException) { continue; }

            // Runs for a silent server as well, so Questions fills up even when nothing is sent.
            byte[]? reply = Answer(packet.Buffer);
            if (reply == null || Silent) continue;
            try { await _socket.SendAsync(reply, packet.RemoteEndPoint, _stop.Token); }
            catch (Exception) when (_stop.IsCancellationRequested) { return; }
            catch (SocketException) { }
        }
    }

    private byte[]? Answer(byte[] q)
    {
        // A DNS header takes 12 bytes and the question starts right after it; shorter packets get
        // no reply.
        if (q.Length < 12) return null;
        int pos = 12;
        var labels = new List<string>();
        // Each label is a length byte followed by that many characters, and a zero byte ends the
        // name: 1 'a' 3 'c' 'o' 'm' 0 becomes "a.com".
        while (pos < q.Length && q[pos] != 0)
        {
            int len = q[pos++];
            if (pos + len > q.Length) return null;
            labels.Add(Encoding.ASCII.GetString(q, pos, len));
            pos += len;
        }
        pos++; // root label
        // Two bytes of type and two of class must follow the name.
        if (pos + 4 > q.Length) return null;
        ushort qtype = BinaryPrimitives.ReadUInt16BigEndian(q.AsSpan(pos));
        int questionEnd = pos + 4;
        string name = string.Join('.', labels);
        Questions.Enqueue(name + " " + qtype switch { 1 => "A", 28 => "AAAA", _ => qtype.ToString() });

        IPAddress[]? known;
        lock (_table) _table.TryGetValue(name, out known);
        // A known name without an address of the wanted family ends with an empty list, which is
        // sent as NOERROR and not as NXDOMAIN.
        AddressFamily wanted = qtype == 28 ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork;
        IPAddress[] answers = known == null || (qtype != 1 && qtype != 28)
            ? []
            : known.Where(a => a.AddressFamily == wanted).ToArray();

        var reply = new List<byte>();
        reply.AddRange(q.AsSpan(0, 2).ToArray());                     // id
        reply.Add((byte)(0x80 | (q[2] & 0x01)));                      // response, copy RD
        reply.Add((byte)(0x80 | (known == null ? 3 : 0)));            // RA, NXDOMAIN or NOERROR
        reply.AddRange([0, 1]);                                        // one question
        reply.AddRange([(byte)(answers.Length >> 8), (byte)answers.Length]);
        reply.AddRange([0, 0, 0, 0]);                                  // no authority, no additional
        reply.AddRange(q.AsSpan(12, questionEnd - 12).ToArray());
        foreach (IPAddress a in answers)
        {
            byte[] data = a.GetAddressBytes();
            reply.AddRange([0xC0, 0x0C]);                              // name: pointer to the question
            reply.AddRange([(byte)(qtype >> 8), (byte)qtype, 0, 1]);   // type, class IN
            reply.AddRange([0, 0, 0x0E, 0x10]);                        // TTL 3600
            reply.AddRange([(byte)(data.Length >> 8), (byte)data.Length]);
            reply.AddRange(data);
        }
        return reply.ToArray();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _socket.Dispose();
        // Gives the loop up to two seconds to finish, since it still uses the token of _stop.
        try { _loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        _stop.Dispose();
    }
}
