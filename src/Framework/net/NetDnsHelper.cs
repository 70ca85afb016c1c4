using System.Net;
using System.Net.Sockets;
using DnsClient;
using Log = Engine.Log;

namespace Network;

/// <summary>
/// Resolves host names through name servers chosen by the application instead of the system resolver.
/// Set once at boot, read by the HTTP client's second attempt.
/// </summary>
public static class NetDnsHelper
{
    private const string UnreachableText = "Network is unreachable";

    private static volatile LookupClient? _customDnsCli;

    /// <summary>Uses these name servers (port 53), asked in the given order, with an answer cache and a query time-out in seconds.</summary>
    public static void SetCustomDnsCli(int timeOut, IPAddress[] nameServers)
    {
        ArgumentNullException.ThrowIfNull(nameServers);
        SetCustomDnsCli(timeOut, nameServers.Select(a => new IPEndPoint(a, NameServer.DefaultPort)).ToArray());
    }

    internal static void SetCustomDnsCli(int timeOut, IPEndPoint[] nameServers)
    {
        ArgumentNullException.ThrowIfNull(nameServers);
        if (nameServers.Length == 0) throw new ArgumentException("at least one name server is needed", nameof(nameServers));
        if (timeOut <= 0) throw new ArgumentOutOfRangeException(nameof(timeOut), timeOut, "the DNS time-out must be above 0 seconds");

        var options = new LookupClientOptions(nameServers.Select(e => new NameServer(e)).ToArray())
        {
            UseCache = true,
            Timeout = TimeSpan.FromSeconds(timeOut),
            // One try per server: the time-out then bounds the wait on each server before the next is asked.
            Retries = 0,
            UseRandomNameServer = false,
            ContinueOnDnsError = true,
            ContinueOnEmptyResponse = false,
            ThrowDnsErrors = false,
        };
        _customDnsCli = new LookupClient(options);
    }

    public static bool IsEnableCustomDns() => _customDnsCli != null;

    /// <summary>Drops the custom client (tests, shutdown).</summary>
    internal static void ClearCustomDnsCli() => _customDnsCli = null;

    /// <summary>The first address of <paramref name="host"/> as text, or null when there is none or the look-up failed. Never throws.</summary>
    public static async Task<string?> GetFirstHostEntry(string host)
    {
        LookupClient? client = _customDnsCli;
        if (client == null) return null;
        try
        {
            IPHostEntry entry = await client.GetHostEntryAsync(host);
            IPAddress[] addresses = entry?.AddressList ?? [];
            Log.Info(host + " GetHostEntryAsync [" + string.Join(",", addresses.Select(a => a.ToString())) + "]");
            return addresses.Length > 0 ? addresses[0].ToString() : null;
        }
        catch (Exception e)
        {
            ReportFailure(e);
            return null;
        }
    }

    /// <summary>Logs a failed look-up: an offline device as information, other socket errors as warnings, the rest as exceptions.</summary>
    internal static void ReportFailure(Exception e)
    {
        SocketException? socketError = FindSocketError(e);
        if (socketError == null)
        {
            Log.Exception(e);
        }
        else if (socketError.Message.Contains(UnreachableText, StringComparison.Ordinal))
        {
            Log.Info(UnreachableText);
        }
        else
        {
            Log.Warning(socketError.Message);
        }
    }

    // The resolver may wrap the socket error of the transport in its own error.
    private static SocketException? FindSocketError(Exception? e)
    {
        switch (e)
        {
            case null: return null;
            case SocketException s: return s;
            case AggregateException agg:
                foreach (Exception inner in agg.InnerExceptions)
                    if (FindSocketError(inner) is { } found) return found;
                return null;
            default: return FindSocketError(e.InnerException);
        }
    }
}
