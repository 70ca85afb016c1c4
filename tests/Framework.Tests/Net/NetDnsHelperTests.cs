/*
 * Tests the custom name lookup against small DNS servers on loopback. NetDnsHelper keeps its
 * configuration in static state, so the tests clear it before and after they run. SetCustomDnsCli
 * takes a time-out in seconds and an ordered list of name servers; GetFirstHostEntry then yields
 * the first address as text, or null when there is no answer. The servers record their questions,
 * which lets a test prove that a query was sent, skipped or answered from the cache.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Engine;
using Framework.Tests.Support;
using Network;

namespace Framework.Tests.Net;

public sealed class NetDnsHelperTests : IDisposable
{
    public NetDnsHelperTests() => NetDnsHelper.ClearCustomDnsCli();

    public void Dispose() => NetDnsHelper.ClearCustomDnsCli();

    [Fact]
    public async Task Unconfigured_GivesNullWithoutQueryOrLog()
    {
        // The server knows the name and is listening, so an empty question list means that no
        // query was sent, not that one went astray.
        using var dns = new LoopbackDnsServer().Add("game.test", "127.0.0.11");
        using var log = new LogCapture();

        Assert.False(NetDnsHelper.IsEnableCustomDns());
        Assert.Null(await NetDnsHelper.GetFirstHostEntry("game.test"));

        Assert.Empty(dns.Questions);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public async Task SeveralAddresses_FirstWins_LogListsAllWithoutSpaces()
    {
        using var dns = new LoopbackDnsServer().Add("game.test", "127.0.0.11", "127.0.0.12", "127.0.0.13");
        NetDnsHelper.SetCustomDnsCli(2, [dns.EndPoint]);
        using var log = new LogCapture();

        Assert.True(NetDnsHelper.IsEnableCustomDns());
        Assert.Equal("127.0.0.11", await NetDnsHelper.GetFirstHostEntry("game.test"));
        // The result holds just the first address, so the log line is where the rest of the answer
        // can be checked.
        Assert.Contains((LogType.Log, "game.test GetHostEntryAsync [127.0.0.11,127.0.0.12,127.0.0.13]"), log.Lines);
    }

    [Fact]
    public async Task Answers_AreCached()
    {
        using var dns = new LoopbackDnsServer().Add("game.test", "127.0.0.11");
        NetDnsHelper.SetCustomDnsCli(2, [dns.EndPoint]);

        Assert.Equal("127.0.0.11", await NetDnsHelper.GetFirstHostEntry("game.test"));
        Assert.Equal("127.0.0.11", await NetDnsHelper.GetFirstHostEntry("game.test"));

        // The filter counts address questions for this name, so lookups of another record type
        // would not upset the result.
        Assert.Single(dns.Questions, q => q == "game.test A");
    }

    [Fact]
    public async Task NameServers_AreAskedInOrder_TheBackupAfterTheTimeOut()
    {
        // A silent server records the question but sends no reply, which forces the lookup to use
        // up its one-second time-out before it turns to the backup.
        using var primary = new LoopbackDnsServer(silent: true);
        using var backup = new LoopbackDnsServer().Add("game.test", "127.0.0.21");
        NetDnsHelper.SetCustomDnsCli(1, [primary.EndPoint, backup.EndPoint]);

        var clock = Stopwatch.StartNew();
        Assert.Equal("127.0.0.21", await NetDnsHelper.GetFirstHostEntry("game.test"));

        Assert.NotEmpty(primary.Questions);
        // The bound is 0.9 rather than 1 second to leave room for timer inaccuracy.
        Assert.True(clock.Elapsed >= TimeSpan.FromSeconds(0.9), $"the backup answered after {clock.Elapsed}");
    }

    [Fact]
    public async Task PrimaryThatAnswers_LeavesTheBackupAlone()
    {
        using var primary = new LoopbackDnsServer().Add("game.test", "127.0.0.31");
        using var backup = new LoopbackDnsServer().Add("game.test", "127.0.0.32");
        NetDnsHelper.SetCustomDnsCli(2, [primary.EndPoint, backup.EndPoint]);

        Assert.Equal("127.0.0.31", await NetDnsHelper.GetFirstHostEntry("game.test"));
        Assert.Empty(backup.Questions);
    }

    [Fact]
    public async Task UnknownName_GivesNull()
    {
        // This server has no entries but does reply, so null comes from a negative answer here and
        // not from a time-out.
        using var dns = new LoopbackDnsServer();
        NetDnsHelper.SetCustomDnsCli(2, [dns.EndPoint]);

        Assert.Null(await NetDnsHelper.GetFirstHostEntry("nowhere.test"));
        Assert.NotEmpty(dns.Questions);
    }

    [Fact]
    public async Task AllServersSilent_GivesNullAfterTheTimeOut()
    {
        using var dns = new LoopbackDnsServer(silent: true);
        NetDnsHelper.SetCustomDnsCli(1, [dns.EndPoint]);
        using var log = new LogCapture();

        Assert.Null(await NetDnsHelper.GetFirstHostEntry("game.test"));
        // A time-out reaches the caller as null, so the log is the one place where it can be told
        // from an unknown name.
        Assert.Contains(log.TextsOf(LogType.Exception), t => t.Contains("timed out"));
    }

    /// <summary>
    /// The severity depends on the cause: an unreachable network is plain information even as an
    /// inner exception, another socket error is a warning, and anything else is logged as an
    /// exception with its type name. The refused text is taken from a fresh exception because it
    /// differs between systems.
    /// </summary>
    [Fact]
    public void NetworkUnreachable_IsPlainInformation()
    {
        using var log = new LogCapture();
        var wrapped = new InvalidOperationException("lookup failed", new SocketException((int)SocketError.NetworkUnreachable));

        NetDnsHelper.ReportFailure(wrapped);
        NetDnsHelper.ReportFailure(new SocketException((int)SocketError.ConnectionRefused));
        NetDnsHelper.ReportFailure(new FormatException("bad reply"));

        Assert.Equal(
            [(LogType.Log, "Network is unreachable"), (LogType.Warning, new SocketException((int)SocketError.ConnectionRefused).Message), (LogType.Exception, "System.FormatException: bad reply")],
            log.Lines);
    }

    /// <summary>
    /// Each call has one bad argument, a time-out of 0 or an empty server list. The last check
    /// shows that a rejected call leaves the resolver unconfigured.
    /// </summary>
    [Fact]
    public void SetCustomDnsCli_RejectsBadArguments()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => NetDnsHelper.SetCustomDnsCli(0, [IPAddress.Loopback]));
        Assert.Throws<ArgumentException>(() => NetDnsHelper.SetCustomDnsCli(5, Array.Empty<IPAddress>()));
        Assert.False(NetDnsHelper.IsEnableCustomDns());
    }
}
