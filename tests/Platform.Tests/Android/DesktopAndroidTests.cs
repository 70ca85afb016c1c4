using System.Text.Json;
using Engine;
using Engine.Hosting;
using Platform.Android;

namespace Platform.Tests.Android;

public class DesktopAndroidTests
{
    /// <summary>Stands in for the root object: records what the Android side sends and when.</summary>
    private sealed class Receiver : Script
    {
        public readonly List<(int Frame, string Message)> Received = new();
        public Action<string>? OnMessage;

        /// <summary>
        /// No test calls this directly: answers arrive here from the desktop SDK, on the object
        /// MakeReceiver creates, so the method name and the object name both matter.
        /// </summary>
        private void OnZelkSDKCallback(string message)
        {
            // Recorded before the handler runs, so a handler that looks at Received.Count already
            // counts the message it is handling.
            Received.Add((Time.FrameCount, message));
            OnMessage?.Invoke(message);
        }
    }

    /// <summary>Calls the SDK from inside a frame's update.</summary>
    private sealed class Caller : Script
    {
        /// <summary>
        /// -1 means not called yet. Once set to a frame number it also stops later updates from
        /// logging in again.
        /// </summary>
        public int CallFrame = -1;

        protected override void OnUpdate()
        {
            if (CallFrame >= 0) return;
            CallFrame = Time.FrameCount;
            Sdk().Call("startLogin");
        }
    }

    /// <summary>
    /// Each call hands out a reference of its own, which the caller has to dispose if live
    /// references are to drop back.
    /// </summary>
    private static JavaObject Sdk() => new JavaClass(DesktopAndroid.SdkClassName).CallStatic<JavaObject>("getInstance")!;

    private static Receiver MakeReceiver() => new SceneObject("GameManager").AddComponent<Receiver>();

    [Fact]
    public void Answers_reach_GameManager_on_a_later_frame_never_inside_a_call()
    {
        using var host = new HeadlessHost();
        var receiver = MakeReceiver();
        new SceneObject("caller").AddComponent<Caller>();
        host.Step(); // the caller's first update calls startLogin
        var caller = SceneObject.Find("caller")!.GetComponent<Caller>()!;
        // The call was made during the frame just run, so an answer here would mean it was
        // delivered in the same frame.
        Assert.Empty(receiver.Received);
        host.Step();
        var (frame, message) = Assert.Single(receiver.Received);
        Assert.Equal(caller.CallFrame + 1, frame);
        Assert.StartsWith("OnZelkLoginSuccess,", message);
        // A message is a name, a comma and the payload. Only the first comma separates them, since
        // the JSON has commas of its own.
        using var payload = JsonDocument.Parse(message.Substring(message.IndexOf(',') + 1));
        Assert.Equal("local_player", payload.RootElement.GetProperty("account").GetString());
        Assert.Equal("1", payload.RootElement.GetProperty("is_cert").GetString());
        Assert.Equal("20000101", payload.RootElement.GetProperty("birth_date").GetString());
        Assert.Equal(32, payload.RootElement.GetProperty("token").GetString()!.Length);

        // A receiver that calls again while handling gets its answer one frame later, not inside its own handling.
        int depth = 0;
        // Depth would reach 2 if an answer were delivered while this handler is still running, and
        // the assertion would then fail.
        receiver.OnMessage = _ =>
        {
            depth++;
            Assert.Equal(1, depth);
            // Received already holds the login answer, so the handler runs at counts 2, 3 and 4
            // and calls again at the first two. With the call below that makes three logouts.
            if (receiver.Received.Count < 4) { using var sdk = Sdk(); sdk.Call("logout"); }
            depth--;
        };
        using (var sdk = Sdk()) sdk.Call("logout");
        host.Step(5);
        Assert.Equal(new[] { "OnZelkLogout,", "OnZelkLogout,", "OnZelkLogout," }, receiver.Received.Skip(1).Select(r => r.Message));
        // Skips the login answer and compares neighbours: three logouts give two gaps, each of
        // exactly one frame.
        Assert.Equal(new[] { 1, 1 }, receiver.Received.Skip(1).Zip(receiver.Received.Skip(2), (a, b) => b.Frame - a.Frame));
    }

    [Fact]
    public void Activity_follows_the_settings()
    {
        using var host = new HeadlessHost();
        var receiver = MakeReceiver();
        // The two delays differ on purpose: the SDK reports ready after 2 frames, while an answer
        // takes 3 frames from its call.
        DesktopAndroid.Configure(new DesktopSdkSettings
        {
            ReadyAfterFrames = 2, AnswerDelayFrames = 3, ExitConfirms = false,
            PayOutcome = DesktopPayOutcome.Fail, PayFailMessage = "余额不足, 请充值", RedeemStatus = 3, RedeemMessage = "过期",
            DeviceId = null, NetworkType = "4G", Carrier = "carrier-x",
        });
        using JavaObject activity = JavaBridge.CurrentActivity()!;
        Assert.False(activity.Call<bool>("IsSdkInitialized"));
        host.Step(2);
        Assert.True(activity.Call<bool>("IsSdkInitialized"));

        // True only means that the payment was accepted for processing. The configured failure
        // comes later, as a message.
        Assert.True(activity.Call<bool>("pay", "6", "gems", "g1", "CNY", "http://n", "order-7", "acc", "s1", "r1", "{}"));
        activity.Call("exitGame");
        activity.Call("exchangeGameProp", "CODE", "{}");
        activity.Call("dataReport", "r1", "custom", 1234L, "{\"a\":1}");
        Assert.Null(activity.Call<string>("getOAID"));
        Assert.Equal("4G", activity.Call<string>("GetNetworkType"));
        Assert.Equal("carrier-x", activity.Call<string>("getProvidersName"));
        host.Step(2);
        Assert.Empty(receiver.Received);
        host.Step();
        // The three answers come in one frame, in the order of the calls, and dataReport sends
        // none. The SDK order id is made at run time, so it is read from the message itself; the
        // rest has to match exactly.
        Assert.Equal(new[]
        {
            "OnZelkPayFail,{\"cpOrderId\":\"order-7\",\"sdkOrderId\":\"" + SdkOrderId(receiver.Received[0].Message) + "\",\"payType\":\"desktop\",\"errMsg\":\"余额不足, 请充值\"}",
            "OnZelkExitGameCancel,",
            "OnZelkExchangeGamePropSuccess,{\"status\":3,\"msg\":\"过期\"}",
        }, receiver.Received.Select(r => r.Message));
        // The call log keeps arguments with their types, so the number has to be found as a long.
        var report = DesktopAndroid.Calls.Single(c => c.Method == "dataReport");
        Assert.Equal(new object?[] { "r1", "custom", 1234L, "{\"a\":1}" }, report.Args);

        // Settings can be changed between calls. A refused payment returns false and sends
        // nothing: after five frames, more than the delay of three, the count is still 3.
        DesktopAndroid.Settings.PayAccepted = false;
        Assert.False(activity.Call<bool>("pay", "6", "gems", "g1", "CNY", "http://n", "order-8", "acc", "s1", "r1", "{}"));
        host.Step(5);
        Assert.Equal(3, receiver.Received.Count);
    }

    private static string SdkOrderId(string message)
    {
        using var doc = JsonDocument.Parse(message.Substring(message.IndexOf(',') + 1));
        return doc.RootElement.GetProperty("sdkOrderId").GetString()!;
    }

    [Fact]
    public void Tests_can_script_answers_and_inject_messages()
    {
        using var host = new HeadlessHost();
        var receiver = MakeReceiver();
        // A scripted handler takes over the method: its return value is what the call returns, and
        // it can queue its own messages. Args[5] is the sixth argument, the order id o-1.
        DesktopAndroid.Script("pay", call =>
        {
            DesktopAndroid.Send("OnZelkPayCancel,{\"cpOrderId\":\"" + call.Args[5] + "\"}", afterFrames: 2);
            return false;
        });
        // An exception thrown by a handler reaches the code that made the call.
        DesktopAndroid.Script("startLogin", _ => throw new JavaException("java.lang.IllegalStateException", "no network"));
        using JavaObject activity = JavaBridge.CurrentActivity()!;
        Assert.False(activity.Call<bool>("pay", "1", "a", "b", "c", "d", "o-1", "f", "g", "h", "i"));
        using (var sdk = Sdk())
            Assert.Equal("java.lang.IllegalStateException: no network", Assert.Throws<JavaException>(() => sdk.Call("startLogin")).Message);

        DesktopAndroid.Send("late", afterFrames: 3);
        DesktopAndroid.Send("first", afterFrames: 1);
        DesktopAndroid.Send("also first", afterFrames: 0); // never within the frame it is sent in
        host.Step(3);
        // Messages are ordered by due frame, then by sending order. The payment message was sent
        // first but is due in frame 2, and a delay of 0 is treated as 1.
        Assert.Equal(new[] { (1, "first"), (1, "also first"), (2, "OnZelkPayCancel,{\"cpOrderId\":\"o-1\"}"), (3, "late") }, receiver.Received);
        Assert.Equal(0, DesktopAndroid.PendingMessages);
        // Calls are logged even when their handler throws, while fetching the instance is not
        // logged.
        Assert.Equal(new[] { "pay", "startLogin" }, DesktopAndroid.Calls.Select(c => c.Method));
    }

    [Fact]
    public void Without_an_activity_the_SDK_class_still_answers()
    {
        using var host = new HeadlessHost();
        var receiver = MakeReceiver();
        DesktopAndroid.Configure(new DesktopSdkSettings { HasActivity = false, ChannelId = "ch-1", RealChannelId = null });
        Assert.Null(JavaBridge.CurrentActivity());
        using (var sdk = Sdk())
        {
            Assert.Equal("ch-1", sdk.Call<string>("getChannelId"));
            Assert.Null(sdk.Call<string>("getRealChannelId"));
            sdk.Call("startLogin");
        }
        // Leaving the using block released the SDK reference, and the missing activity and the
        // class itself added none.
        Assert.Equal(0, JavaBridge.LiveReferenceCount);
        host.Step();
        Assert.StartsWith("OnZelkLoginSuccess,", Assert.Single(receiver.Received).Message);
    }

    [Fact]
    public void Each_engine_run_starts_with_default_settings_and_nothing_queued()
    {
        // The first run leaves behind changed settings and a message that is still five frames
        // away when it ends.
        using (var host = new HeadlessHost())
        {
            DesktopAndroid.Configure(new DesktopSdkSettings { HasActivity = false });
            DesktopAndroid.Send("stale", afterFrames: 5);
        }
        using (var host = new HeadlessHost())
        {
            var receiver = MakeReceiver();
            Assert.NotNull(JavaBridge.CurrentActivity());
            Assert.Equal(0, DesktopAndroid.PendingMessages);
            // Six frames go past the five the old message was waiting for, so it would have
            // arrived by now had it survived.
            host.Step(6);
            Assert.Empty(receiver.Received);
        }
    }
}
