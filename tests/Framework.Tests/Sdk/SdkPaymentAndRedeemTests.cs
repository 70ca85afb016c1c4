/*
 * Covers payments and redemption codes on ZelkSdkManager, using the desktop SDK's settings to
 * choose each outcome. A request is recorded as a Java call at once, and its answer comes back as
 * an event when the run is stepped. Payment needs a login and its events are told apart by order
 * id, whereas redeeming needs none and is guarded by isRedeeming, which allows one open request.
 * Some events are also passed directly to OnCallback to imitate late or malformed answers.
 */
using Engine;
using Platform.Android;
using SDK;

namespace Framework.Tests.Sdk;

public class SdkPaymentAndRedeemTests
{
    /// <summary>
    /// The productId is not among the arguments sent to Java, and the account is missing here
    /// because Pay takes it from the current login.
    /// </summary>
    private static readonly PayParam Order = new(
        amount: "6", goodsName: "60 gems", goodsId: "g60", amountUnit: "CNY", notifyUrl: "https://pay.example/notify",
        orderId: "cp-1", serverId: "s1", roleId: "r1", productId: "prod-60", extrasParams: "{\"k\":1}");

    [Fact]
    public void Pay_sends_ten_strings_with_the_logged_in_account_seventh()
    {
        using var sdk = new SdkRun();
        // Without a login, Pay returns false and makes no Java call.
        Assert.False(sdk.Manager.Pay(Order));
        Assert.Empty(sdk.CallsOf("pay"));

        sdk.Login("""{"account":"acc-7","token":"t","is_cert":"0"}""");
        Assert.True(sdk.Manager.Pay(Order));
        Assert.Equal(new object?[] { "6", "60 gems", "g60", "CNY", "https://pay.example/notify", "cp-1", "acc-7", "s1", "r1", "{\"k\":1}" },
            Assert.Single(sdk.CallsOf("pay")).Args);

        DesktopAndroid.Settings.PayAccepted = false;
        Assert.False(sdk.Manager.Pay(Order)); // the activity's refusal is the answer
    }

    [Fact]
    public void Payment_events_reach_their_callbacks_by_order_id()
    {
        using var sdk = new SdkRun(new DesktopSdkSettings { PayType = "wallet" });
        sdk.Login();
        var seen = new List<string>();
        sdk.Manager.SetPayCallback(
            (order, sdkOrder, type) => seen.Add("ok " + order + " " + type + " " + sdkOrder.StartsWith("DSK")),
            (order, sdkOrder, type, err) => seen.Add("fail " + order + " " + err),
            order => seen.Add("cancel " + order));
        // The three payments are answered in one step, yet each keeps the outcome that was set
        // when Pay was called, so the settings can be changed between calls.
        sdk.Manager.Pay(Order);
        DesktopAndroid.Settings.PayOutcome = DesktopPayOutcome.Fail;
        DesktopAndroid.Settings.PayFailMessage = "declined, card expired";
        sdk.Manager.Pay(Order with { orderId = "cp-2" });
        DesktopAndroid.Settings.PayOutcome = DesktopPayOutcome.Cancel;
        sdk.Manager.Pay(Order with { orderId = "cp-3" });
        sdk.Step();
        // The failure text arrives whole although it contains a comma, so the message is not cut
        // at commas inside its payload.
        Assert.Equal(new[] { "ok cp-1 wallet True", "fail cp-2 declined, card expired", "cancel cp-3" }, seen);

        // A null error text makes the handler fail before its callback.
        Assert.Throws<FormatException>(() =>
            sdk.Manager.OnCallback("""OnZelkPayFail,{"cpOrderId":"cp-4","sdkOrderId":"x","payType":"p","errMsg":null}"""));
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void One_redeem_at_a_time_and_the_request_callback_hears_later_answers()
    {
        using var sdk = new SdkRun(new DesktopSdkSettings { RedeemStatus = 3, RedeemMessage = "码已过期" });
        var first = new List<string>();
        var second = new List<string>();
        Assert.True(sdk.Manager.RedeemRedemptionCode(new ExtUploadData("p-1", "CODE-1"), (s, m) => first.Add(s + " " + m)));
        // The code travels twice: as the first argument and, with the player id, inside the JSON
        // built from ExtUploadData.
        Assert.Equal(new object?[] { "CODE-1", """{"player_id":"p-1","key_code":"CODE-1"}""" }, sdk.CallsOf("exchangeGameProp")[0].Args);
        Assert.True(sdk.Manager.isRedeeming);
        // The refused request must not replace the stored callback, or the pending answer would go
        // to the wrong listener.
        Assert.False(sdk.Manager.RedeemRedemptionCode("CODE-2", "{}", (s, m) => second.Add(s + " " + m)));
        Assert.Single(sdk.CallsOf("exchangeGameProp"));

        sdk.Step();
        Assert.False(sdk.Manager.isRedeeming);
        Assert.Equal(new[] { "Expired 码已过期" }, first);
        // An answer clears isRedeeming but keeps the callback subscribed, so an event without a
        // request still reaches it.
        sdk.Manager.OnCallback("""OnZelkExchangeGamePropSuccess,{"status":9,"msg":"later"}""");
        Assert.Equal("9 later", first[1]); // an unknown status is passed on unchanged

        Assert.True(sdk.Manager.RedeemRedemptionCode("CODE-2", "{}", (s, m) => second.Add(s + " " + m)));
        sdk.Step();
        Assert.Equal(2, first.Count); // replaced by the next request's callback
        Assert.Equal(new[] { "Expired 码已过期" }, second);
    }

    /// <summary>
    /// The reset removes listeners added through onRedeemResult as well as the request's own
    /// callback, and reopens redeeming without waiting for the pending answer.
    /// </summary>
    [Fact]
    public void Reset_drops_every_listener_of_the_redeem_answer()
    {
        using var sdk = new SdkRun();
        var heard = new List<ExRedeemStatus>();
        sdk.Manager.onRedeemResult += (s, _) => heard.Add(s);
        sdk.Manager.RedeemRedemptionCode("C", "{}", (s, _) => heard.Add(s));
        sdk.Manager.ResetExchangeGameProp();
        Assert.False(sdk.Manager.isRedeeming);
        // The answer to the request made before the reset is delivered here and finds no listener.
        sdk.Step();
        Assert.Empty(heard);
        Assert.True(sdk.Manager.RedeemRedemptionCode("C", "{}", (s, _) => heard.Add(s)));
        sdk.Step();
        Assert.Equal(new[] { ExRedeemStatus.Success }, heard);
    }

    [Fact]
    public void A_redeem_whose_bridge_call_throws_is_undone()
    {
        using var sdk = new SdkRun();
        var earlier = new List<ExRedeemStatus>();
        var failed = new List<ExRedeemStatus>();
        sdk.Manager.RedeemRedemptionCode("C1", "{}", (s, _) => earlier.Add(s));
        sdk.Step();
        // The scripted call throws while the request is being made, after C1 has left its own
        // callback subscribed.
        DesktopAndroid.Script("exchangeGameProp", _ => throw new JavaException("java.lang.IllegalStateException", "offline"));
        Assert.Throws<JavaException>(() => sdk.Manager.RedeemRedemptionCode("C2", "{}", (s, _) => failed.Add(s)));
        // If the flag stayed set after the exception, each later redeem would be refused.
        Assert.False(sdk.Manager.isRedeeming);

        sdk.Manager.OnCallback("""OnZelkExchangeGamePropSuccess,{"status":1,"msg":"m"}""");
        Assert.Equal(new[] { ExRedeemStatus.Success, ExRedeemStatus.Used }, earlier); // still subscribed as before
        Assert.Empty(failed);
        DesktopAndroid.Unscript("exchangeGameProp");
        // A null callback is accepted, and the request going through shows that the failed one no
        // longer blocks.
        Assert.True(sdk.Manager.RedeemRedemptionCode("C3", "{}", null));
        Assert.Equal(1, JavaBridge.LiveReferenceCount);
    }

    [Fact]
    public void The_simulated_redeem_answer_comes_after_the_relay_in_game_time()
    {
        using var sdk = new SdkRun();
        // The status is static and outlives this run, so the finally block sets it back to Success
        // for other tests.
        ZelkSdkManager.DebugRedeemStatus = ExRedeemStatus.OnlyOnce;
        try
        {
            var heard = new List<string>();
            sdk.Manager.onRedeemResult += (s, m) => heard.Add(s + " " + m);
            sdk.Manager.SimulateRedeemAnswer().Forget();
            // The task is not awaited and advances only with the stepped frames: nothing may
            // arrive within 30 of them, and the answer must be there by 70.
            sdk.Step(30);
            Assert.Empty(heard);
            sdk.Step(40);
            Assert.Equal(new[] { "OnlyOnce 测试数据 : 失败, SDK返回兑换失败" }, heard);
        }
        finally
        {
            ZelkSdkManager.DebugRedeemStatus = ExRedeemStatus.Success;
        }
    }
}
