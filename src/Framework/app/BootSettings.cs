using System.Net;

namespace FrameWork;

/// <summary>Settings of the boot: the custom DNS resolver it configures.</summary>
public static class BootSettings
{
    public const int DnsTimeoutSeconds = 5;

    /// <summary>Primary and backup public name servers, asked in this order.</summary>
    public static readonly IPAddress[] DnsServers = { IPAddress.Parse("1.1.1.1"), IPAddress.Parse("8.8.8.8") };

    public const int GameFrameRate = 60;
}
