/*
 * Starts the bridge through GameManager.StartUp instead of SdkRun, so SDK answers travel through
 * the real root object to ZelkSdkManager when the engine is stepped.
 */
using Engine;
using FrameWork;
using Framework.Tests.Foundation;
using Framework.Tests.Support;
using Platform.Android;
using SDK;

namespace Framework.Tests.Sdk;

public class SdkRootObjectTests
{
    [Fact]
    public void The_root_object_sets_the_bridge_up_once_and_receives_the_SDK_answers()
    {
        using var run = new EngineRun();
        using var logs = new LogCapture();
        GameManager.StartUp();
        // A second start must not initialise again, hence the single log line below.
        GameManager.StartUp();
        Assert.Single(logs.TextsOf(LogType.Log), "ZelkSdkManager Initialize");
        Assert.True(ZelkSdkManager.isInitMgr);

        var results = new List<bool>();
        Assert.True(ZelkSdkManager.instance.StartLogin(results.Add, null));
        Assert.Empty(results);
        run.Step();
        Assert.Equal(new[] { true }, results);
        Assert.Equal("local_player", ZelkSdkManager.instance.Account);

        // A failing handler is logged by the root's entry.
        DesktopAndroid.Send("""OnZelkPayCancel,{"cpOrderId":5}""");
        // The numeric cpOrderId makes the handler throw during this step; the exception is logged
        // and does not escape from Step.
        run.Step();
        Assert.Contains(logs.TextsOf(LogType.Exception), l => l.Contains("cpOrderId"));
    }
}
