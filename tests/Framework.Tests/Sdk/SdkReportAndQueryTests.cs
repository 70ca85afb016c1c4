using Engine;
using FrameWork;
using Platform.Android;
using SDK;

namespace Framework.Tests.Sdk;

public class SdkReportAndQueryTests
{
    /// <summary>
    /// One member is a field and the other a property, because both kinds must end up in the
    /// written event_properties.
    /// </summary>
    private sealed class LevelUp : UpLoadDataCustom
    {
        public int level = 12;
        public string zone { get; set; } = "东区";
    }

    private sealed class Plain : UpLoadDataCustom
    {
    }

    /// <summary>
    /// The fraction is cut towards zero, not rounded down: 1700000000.9 becomes 1700000000 and -1.5
    /// becomes -1, not -2.
    /// </summary>
    [Theory]
    [InlineData(1700000000.9, 1700000000L)]
    [InlineData(-0.5, 0L)]
    [InlineData(-1.5, -1L)]
    [InlineData(0.0, 0L)]
    public void Reports_carry_the_server_time_in_whole_seconds(double serverTime, long sent)
    {
        using var sdk = new SdkRun();
        GameManager.serverTime = serverTime;
        sdk.Manager.ReportData("r1", "{\"a\":1}");
        Assert.Equal(new object?[] { "r1", "custom", sent, "{\"a\":1}" }, Assert.Single(sdk.CallsOf("dataReport")).Args);
        Assert.Contains(sent + " 开始尝试上报 {\"a\":1}", sdk.Logs.TextsOf(LogType.Log));
        Assert.Contains(sent + " 实际调用SDK尝试上报 {\"a\":1}", sdk.Logs.TextsOf(LogType.Log));
    }

    [Fact]
    public void Report_lines_mask_the_secrets_of_their_payload_while_the_sdk_gets_it_whole()
    {
        using var sdk = new SdkRun();
        const string report = """{"event_name":"pay","event_properties":{"token":"t0k3n","Account":"alice","n":1}}""";
        sdk.Manager.ReportData("r1", report);
        Assert.Equal(report, Assert.Single(sdk.CallsOf("dataReport")).Args[3]);
        var lines = sdk.Logs.TextsOf(LogType.Log).Where(l => l.Contains("上报", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => Assert.EndsWith("""{"event_name":"pay","event_properties":{"token":"***","Account":"***","n":1}}""", l));
    }

    [Fact]
    public void Report_data_is_written_with_the_role_and_player_filled_in()
    {
        using var sdk = new SdkRun();
        var plain = new Plain();
        sdk.Manager.ReportData("r1", "u1", "login", plain);
        // ReportData writes the two ids into the caller's own object before turning it into JSON,
        // so reusing that object overwrites them.
        Assert.Equal(("r1", "u1"), (plain.role_id, plain.player_uid));
        Assert.Equal("""{"event_name":"login","event_properties":{"role_id":"r1","player_uid":"u1"}}""", sdk.CallsOf("dataReport")[0].Args[3]);

        sdk.Manager.ReportData("r2", "u2", "level_up", new LevelUp());
        // This text is parsed instead of compared whole, so the test does not depend on the order
        // of the members.
        var json = JsonValue.Parse((string)sdk.CallsOf("dataReport")[1].Args[3]!);
        var props = json["event_properties"];
        Assert.Equal(("r2", "u2", 12L, "东区"), (props["role_id"].AsString(), props["player_uid"].AsString(), props["level"].AsLong(), props["zone"].AsString()));
    }

    [Fact]
    public void Agreements_channels_and_device_queries_reach_their_targets()
    {
        using var sdk = new SdkRun(new DesktopSdkSettings { RealChannelId = "real-3", DeviceId = null, NetworkType = "5G", Carrier = "网络" });
        sdk.Manager.ShowPrivacyAgreement();
        sdk.Manager.ShowUserAgreement();
        // Agreements go to the SDK object, while the three device queries below go to the
        // activity.
        Assert.Equal(new[] { "Sdk PRIVACY", "Sdk AGREEMENT" }, sdk.CallsOf("showAgreementDialog").Select(c => c.Target + " " + c.Args[0]));
        Assert.Equal("desktop", sdk.Manager.GetChannelId());
        Assert.Equal("real-3", sdk.Manager.GetRealChannelId());
        // A missing device id comes back as null, not as an empty string.
        Assert.Null(sdk.Manager.GetDeviceId());
        Assert.Equal("5G", sdk.Manager.GetNetworkType());
        Assert.Equal("网络", sdk.Manager.GetCarrier());
        Assert.All(new[] { "getOAID", "GetNetworkType", "getProvidersName" }, m => Assert.Equal(DesktopTarget.Activity, Assert.Single(sdk.CallsOf(m)).Target));
        Assert.Equal(1, JavaBridge.LiveReferenceCount);
    }

    [Fact]
    public void A_bridge_failure_passes_to_the_caller()
    {
        using var sdk = new SdkRun();
        DesktopAndroid.Script("getChannelId", _ => throw new JavaException("java.lang.SecurityException", "denied"));
        Assert.Equal("java.lang.SecurityException", Assert.Throws<JavaException>(() => sdk.Manager.GetChannelId()).JavaClassName);
        Assert.Equal(1, JavaBridge.LiveReferenceCount); // the SDK reference is released all the same
    }
}
