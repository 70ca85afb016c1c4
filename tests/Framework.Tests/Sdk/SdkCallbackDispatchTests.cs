using Engine;
using Platform.Android;
using SDK;

namespace Framework.Tests.Sdk;

public class SdkCallbackDispatchTests
{
    /// <summary>
    /// The first comma ends the name, so commas inside the JSON stay in the payload. "Ev," is valid
    /// and reaches the handler with no payload, while "Ev" without a comma is malformed. Names are
    /// matched by case, so ev does not find Ev, and an empty name counts as unregistered. Text that
    /// is not JSON is reported before the handler is reached.
    /// </summary>
    public static TheoryData<string, string?, string?> Messages => new()
    {
        // message, payload the handler of "Ev" receives ("none" for no payload, null when not called), error line
        { """Ev,{"a":1}""", """{"a":1}""", null },
        { "Ev,", "none", null },
        { """Ev,{"errMsg":"a, b","n":[1,2]}""", """{"errMsg":"a, b","n":[1,2]}""", null },
        { "Ev", null, "ZelkSdkManager OnCallback param:Ev 格式错误" },
        { "ev,{}", null, "ZelkSdkManager OnCallback 未注册处理 eventName:ev param:ev,{}" },
        { "Nope,", null, "ZelkSdkManager OnCallback 未注册处理 eventName:Nope param:Nope," },
        { ",{}", null, "ZelkSdkManager OnCallback 未注册处理 eventName: param:,{}" },
        { "Ev,{bad", null, "ZelkSdkManager OnCallback parse json faild! Exception:" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Messages_split_at_the_first_comma_and_reach_the_handler_of_their_name(string message, string? received, string? error)
    {
        using var sdk = new SdkRun();
        var got = new List<string>();
        // An empty payload arrives as null and is stored as "none", so it can be told from a
        // handler that was not called, which leaves the list empty.
        sdk.Manager.RegisterEventCallback("Ev", data => got.Add(data?.ToJson() ?? "none"));
        sdk.Manager.OnCallback(message);
        Assert.Equal(received == null ? Array.Empty<string>() : new[] { received }, got);
        // The message is logged before it is judged, so this line is expected for rejected
        // messages too.
        Assert.Contains("ZelkSdkManager OnCallback param:" + message, sdk.Logs.TextsOf(LogType.Log));
        var errors = sdk.Logs.TextsOf(LogType.Error).ToArray();
        if (error == null) Assert.Empty(errors);
        else Assert.StartsWith(error, Assert.Single(errors));
        // The exception text in the middle comes from the JSON parser, so only the start and the
        // end of the line are compared.
        if (message == "Ev,{bad") Assert.EndsWith(" param:Ev,{bad", errors[0]);
    }

    [Fact]
    public void Built_in_handlers_take_the_messages_of_the_Android_side()
    {
        using var sdk = new SdkRun();
        int logouts = 0;
        sdk.Manager.SetLogoutCallback(() => logouts++);
        var fails = new List<string>();
        sdk.Manager.SetPayCallback(null, (order, sdkOrder, type, err) => fails.Add(order + "|" + sdkOrder + "|" + type + "|" + err), null);

        // Without the comma the message is malformed and the callback stays silent; an event with
        // no payload must still end in a comma.
        sdk.Manager.OnCallback("OnZelkLogout");
        Assert.Equal(0, logouts);
        sdk.Manager.OnCallback("OnZelkLogout,");
        Assert.Equal(1, logouts);
        // The error text holds a comma of its own and must arrive whole, which shows that the
        // split stops at the first one.
        sdk.Manager.OnCallback("""OnZelkPayFail,{"cpOrderId":"o1","sdkOrderId":"s1","payType":"card","errMsg":"declined, try later"}""");
        Assert.Equal(new[] { "o1|s1|card|declined, try later" }, fails);

        // A handler's failure passes to the caller; the root's entry logs it.
        sdk.Manager.RegisterEventCallback("Boom", _ => throw new InvalidOperationException("handler failed"));
        Assert.Throws<InvalidOperationException>(() => sdk.Manager.OnCallback("Boom,"));
        SceneObject.SendMessageTo("GameManager", "OnZelkSDKCallback", "Boom,");
        Assert.Contains("System.InvalidOperationException: handler failed", sdk.Logs.TextsOf(LogType.Exception));
    }

    [Fact]
    public void The_share_message_is_kept_until_entering_the_game_and_replayed_at_most_once()
    {
        using var sdk = new SdkRun();
        sdk.Login();
        sdk.Manager.OnCallback("""OnShareExtraInfoCallBack,{"n":1}""");
        // No handler is registered yet, so the message is kept. This second one replaces the
        // first, and only n = 2 is replayed.
        sdk.Manager.OnCallback("""OnShareExtraInfoCallBack,{"n":2}""");
        Assert.Contains("""ZelkSdkManager OnCallback 缓存处理 eventName:OnShareExtraInfoCallBack param:OnShareExtraInfoCallBack,{"n":2}""",
            sdk.Logs.TextsOf(LogType.Log));
        var shares = new List<string>();
        // Messages named OnShareExtraInfoCallBack are delivered to the handler registered under
        // this constant.
        sdk.Manager.RegisterEventCallback(ZelkSdkManager.CSchemeJumpCallback, data => shares.Add(data!.ToJson()));
        Assert.True(sdk.Manager.EnterGame("s1", "r1"));
        Assert.Equal(new[] { """{"n":2}""" }, shares);
        // The kept message was used up by the first entry, so entering again logs its line a
        // second time but replays nothing.
        Assert.True(sdk.Manager.EnterGame());
        Assert.Single(shares);
        Assert.Equal(2, sdk.Logs.TextsOf(LogType.Log).Count(l => l == "ZelkSdkManager OnEnterGame"));

        // With a handler in place the message goes straight to it.
        sdk.Manager.OnCallback("""OnShareExtraInfoCallBack,{"n":3}""");
        Assert.Equal(2, shares.Count);
        // A message delivered directly is not kept as well, so this entry adds no third share.
        sdk.Manager.EnterGame();
        Assert.Equal(2, shares.Count);
    }

    [Fact]
    public void A_kept_message_without_a_handler_at_replay_is_dropped()
    {
        using var sdk = new SdkRun();
        sdk.Login();
        sdk.Manager.OnCallback("OnShareExtraInfoCallBack,{}");
        // This entry uses up the kept message although nobody receives it. A handler has to be
        // registered before EnterGame; the later registration gets nothing.
        sdk.Manager.EnterGame();
        var shares = new List<JsonValue?>();
        sdk.Manager.RegisterEventCallback(ZelkSdkManager.CSchemeJumpCallback, shares.Add);
        sdk.Manager.EnterGame();
        Assert.Empty(shares);
    }

    [Fact]
    public void Init_listeners_run_once_and_late_ones_on_request()
    {
        using var sdk = new SdkRun(initialize: false);
        int early = 0, late = 0, removed = 0;
        Action earlyListener = () => early++;
        Action removedListener = () => removed++;
        ZelkSdkManager.RegisterToOnMgrInit(earlyListener, true);
        // Registering the same delegate twice still gives one call. The flag true has no effect
        // yet, because the manager is not initialized.
        ZelkSdkManager.RegisterToOnMgrInit(earlyListener, true);
        ZelkSdkManager.RegisterToOnMgrInit(removedListener, false);
        ZelkSdkManager.UnRegisterToOnMgrInit(removedListener);
        Assert.False(ZelkSdkManager.isInitMgr);
        sdk.Manager.Initialize();
        Assert.True(ZelkSdkManager.isInitMgr);
        Assert.Equal((1, 0), (early, removed));
        // After initialization the flag decides: false leaves the listener uncalled, while true,
        // below, calls it at once.
        ZelkSdkManager.RegisterToOnMgrInit(() => late++, false);
        Assert.Equal(0, late);
        ZelkSdkManager.RegisterToOnMgrInit(() => late++, true);
        Assert.Equal(1, late);
        // Later frames neither repeat the early listener nor catch up on the one registered with
        // false, so both counts stay at 1.
        sdk.Step(3);
        Assert.Equal((1, 1), (early, late));
    }

    [Fact]
    public void Readiness_is_the_activity_answer_and_true_without_one()
    {
        // The braces end this run before the next one starts with different settings. The activity
        // here reports ready after 2 frames, so the answer is false right after set-up and true
        // once two frames have passed.
        using (var sdk = new SdkRun(new DesktopSdkSettings { ReadyAfterFrames = 2 }, initialize: false))
        {
            Assert.True(sdk.Manager.IsSdkInitialized()); // before set-up nothing is asked
            sdk.Manager.Initialize();
            Assert.False(sdk.Manager.IsSdkInitialized());
            sdk.Step(2);
            Assert.True(sdk.Manager.IsSdkInitialized());
            Assert.Equal(1, JavaBridge.LiveReferenceCount); // the activity kept by the set-up
        }
        // Without an activity the manager logs an error but counts as ready, so waiting code is
        // not held up. The channel id still comes back, while the device id cannot be had and
        // throws.
        using (var sdk = new SdkRun(new DesktopSdkSettings { HasActivity = false, ChannelId = "c9" }))
        {
            Assert.Contains("没有取到MainActivity", sdk.Logs.TextsOf(LogType.Error));
            Assert.True(sdk.Manager.IsSdkInitialized());
            Assert.Equal("c9", sdk.Manager.GetChannelId());
            Assert.Throws<InvalidOperationException>(() => sdk.Manager.GetDeviceId());
        }
    }

    [Fact]
    public void Log_lines_with_a_payload_hide_personal_and_secret_values()
    {
        using var sdk = new SdkRun();
        const string secrets = """{"account":"alice","token":"t0k3n","is_cert":"1","sex":"0","birth_date":"19991231","extra":{"birthDate":"19991231"}}""";
        sdk.Manager.OnCallback("OnZelkLoginSuccess," + secrets);
        // Wrapped in an array, so masking has to reach objects inside a list as well as nested
        // ones such as extra.
        sdk.Manager.OnCallback("OnZelkLoginSuccess,[" + secrets + "]");
        sdk.Manager.OnCallback("""OnShareExtraInfoCallBack,{"token":"t0k3n"}""");
        sdk.Manager.OnCallback("""Unknown,{"account":"alice"}""");
        sdk.Manager.OnCallback("""{"token":"t0k3n"}"""); // no comma: malformed
        // Cut off in the middle of the JSON. For this event the whole payload is replaced by ***
        // in the log, as the check on the parse error line below expects.
        sdk.Manager.OnCallback("""OnZelkUserAuth,{"sex":"0","birth_date":"19991231","token":"t0k3n",""");
        sdk.Manager.OnCallback("""OnZelkUserAuth,{"birthDate":"19991231"}""");
        Assert.True(sdk.Manager.IsLogged);
        // Masking affects the log text alone: the manager has kept the real token from the login
        // message.
        Assert.Equal("t0k3n", sdk.Manager.Token);

        var lines = sdk.Logs.Lines.Select(l => l.Text).ToArray();
        // Searches the captured lines of the whole run, not just those of OnCallback. The sex
        // value is looked for together with its key, since a bare 0 could appear in unrelated
        // lines.
        Assert.DoesNotContain(lines, l => l.Contains("alice") || l.Contains("t0k3n") || l.Contains("19991231") || l.Contains("\"sex\":\"0\""));
        Assert.Contains("""ZelkSdkManager OnCallback param:OnZelkLoginSuccess,{"account":"***","token":"***","is_cert":"1","sex":"***","birth_date":"***","extra":{"birthDate":"***"}}""", lines);
        Assert.Contains("""[OnSDKCallBack][OnLoginSuccessEvent] {"account":"***","token":"***","is_cert":"1","sex":"***","birth_date":"***","extra":{"birthDate":"***"}}""", lines);
        Assert.Contains(lines, l => l.StartsWith("ZelkSdkManager OnCallback parse json faild!") && l.EndsWith("param:OnZelkUserAuth,***"));
    }

    [Theory]
    [InlineData("OnZelkLoginSuccess,account=alice&token=t0k3n", "OnZelkLoginSuccess,***")]
    [InlineData("OnZelkUserAuth,alice t0k3n 19991231", "OnZelkUserAuth,***")]
    [InlineData("Other,account=alice&TOKEN=t0k3n&level=3", "Other,account=***&TOKEN=***&level=3")]
    [InlineData("""Other,{"Token":"t0k3n","ACCOUNT":"alice","Birth_Date":"19991231","n":1}""", """Other,{"Token":"***","ACCOUNT":"***","Birth_Date":"***","n":1}""")]
    [InlineData("""Other,{"Account":"alice","Token":"t0k3n",""", """Other,{"Account":"***","Token":"***",""")]
    // A login or user-auth payload that is JSON but no object is all secret, on every line that shows it.
    [InlineData("OnZelkLoginSuccess,\"t0k3n\"", "OnZelkLoginSuccess,***")]
    [InlineData("""OnZelkUserAuth,["alice","t0k3n"]""", "OnZelkUserAuth,***")]
    [InlineData("Other,TOKEN = t0k3n&level=3", "Other,TOKEN = ***&level=3")]
    [InlineData("""Other,token="a t0k3n" level=3""", "Other,token=*** level=3")]
    [InlineData("Other,account='alice t0k3n'", "Other,account=***")]
    public void Secrets_are_masked_in_any_letter_case_and_in_payloads_that_are_not_json(string message, string logged)
    {
        using var sdk = new SdkRun();
        sdk.Manager.OnCallback(message);
        var lines = sdk.Logs.Lines.Select(l => l.Text).ToArray();
        Assert.Contains("ZelkSdkManager OnCallback param:" + logged, lines);
        // Goes beyond the one expected line: some of these messages are also reported as
        // unregistered or unparsable, and those error lines must be masked too.
        Assert.DoesNotContain(lines, l => l.Contains("alice") || l.Contains("t0k3n") || l.Contains("19991231"));
    }
}
