/*
 * Plays the app's Java activity on the desktop. JavaInvoker finds these private methods by
 * reflection through their JavaMethod names, so callers depend on the attribute text and not on
 * the C# name. Apart from the application context and the package name, calls go through
 * DesktopAndroid.Handle, which records them and runs a scripted answer or else the lambda given
 * here. The lambda's result returns at once, while outcomes such as payment or exit are queued by
 * Answer and arrive as messages on a later frame.
 */
using System.Text.Json.Nodes;

namespace Platform.Android;

/// <summary>The desktop app activity: readiness of the SDK, exit dialog, payment, redeem, reports and device queries.</summary>
internal sealed class DesktopActivity
{
    private const DesktopTarget Self = DesktopTarget.Activity;
    /// <summary>
    /// Static and not reset by DesktopAndroid.Configure, so order numbers keep rising across
    /// reconfigurations: DSK000001, DSK000002 and so on.
    /// </summary>
    private static int _orderSerial;

    private static DesktopSdkSettings Settings => DesktopAndroid.Settings;

    /// <summary>
    /// The result is unboxed, so a script for this method must return a bool; null or another type
    /// fails the cast.
    /// </summary>
    [JavaMethod("IsSdkInitialized")]
    private bool IsSdkInitialized() => (bool)DesktopAndroid.Handle(Self, "IsSdkInitialized", [], () => DesktopAndroid.SdkReady)!;

    [JavaMethod("exitGame")]
    private void ExitGame() => DesktopAndroid.Handle(Self, "exitGame", [], () =>
    {
        DesktopAndroid.Answer(Settings.ExitConfirms ? "OnZelkExitGameSuccess" : "OnZelkExitGameCancel", "");
        return null;
    });

    [JavaMethod("pay")]
    private bool Pay(string? amount, string? goodsName, string? goodsId, string? amountUnit, string? notifyUrl,
        string? orderId, string? account, string? serverId, string? roleId, string? extrasParams) =>
        (bool)DesktopAndroid.Handle(Self, "pay",
            [amount, goodsName, goodsId, amountUnit, notifyUrl, orderId, account, serverId, roleId, extrasParams],
            () => StandardPay(orderId))!;

    [JavaMethod("exchangeGameProp")]
    private void ExchangeGameProp(string? code, string? ext) => DesktopAndroid.Handle(Self, "exchangeGameProp", [code, ext], () =>
    {
        var payload = new JsonObject { ["status"] = Settings.RedeemStatus, ["msg"] = Settings.RedeemMessage };
        DesktopAndroid.Answer("OnZelkExchangeGamePropSuccess", DesktopJson.Write(payload));
        return null;
    });

    /// <summary>
    /// The time must be passed as a long, since the invoker does not widen an int to fit it.
    /// </summary>
    [JavaMethod("dataReport")]
    private void DataReport(string? roleId, string? reportType, long reportTime, string? jsonData) =>
        DesktopAndroid.Handle(Self, "dataReport", [roleId, reportType, reportTime, jsonData], () => null);

    /// <summary>On the desktop the activity is its own application context.</summary>
    [JavaMethod("getApplicationContext")]
    private object GetApplicationContext() => this;

    /// <summary>
    /// Answered without Handle, so the call is not recorded and a script cannot replace it.
    /// </summary>
    [JavaMethod("getPackageName")]
    private string GetPackageName() => Engine.App.Identifier;

    [JavaMethod("getOAID")]
    private string? GetOaid() => (string?)DesktopAndroid.Handle(Self, "getOAID", [], () => Settings.DeviceId);

    [JavaMethod("GetNetworkType")]
    private string? GetNetworkType() => (string?)DesktopAndroid.Handle(Self, "GetNetworkType", [], () => Settings.NetworkType);

    [JavaMethod("getProvidersName")]
    private string? GetProvidersName() => (string?)DesktopAndroid.Handle(Self, "getProvidersName", [], () => Settings.Carrier);

    private static object StandardPay(string? orderId)
    {
        DesktopSdkSettings s = Settings;
        // A refused payment returns false before an order number is taken, and no message follows.
        if (!s.PayAccepted) return false;
        string sdkOrderId = "DSK" + Interlocked.Increment(ref _orderSerial).ToString("D6", System.Globalization.CultureInfo.InvariantCulture);
        // NoAnswer has no case: the call still returns true and uses up an order number, but no
        // message is queued.
        switch (s.PayOutcome)
        {
            case DesktopPayOutcome.Success:
                DesktopAndroid.Answer("OnZelkPaySuccess",
                    DesktopJson.Write(new JsonObject { ["cpOrderId"] = orderId, ["sdkOrderId"] = sdkOrderId, ["payType"] = s.PayType }));
                break;
            case DesktopPayOutcome.Fail:
                DesktopAndroid.Answer("OnZelkPayFail",
                    DesktopJson.Write(new JsonObject { ["cpOrderId"] = orderId, ["sdkOrderId"] = sdkOrderId, ["payType"] = s.PayType, ["errMsg"] = s.PayFailMessage }));
                break;
            case DesktopPayOutcome.Cancel:
                DesktopAndroid.Answer("OnZelkPayCancel", DesktopJson.Write(new JsonObject { ["cpOrderId"] = orderId }));
                break;
        }
        return true;
    }
}
