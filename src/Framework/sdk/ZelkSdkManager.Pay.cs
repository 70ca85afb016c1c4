/*
 * Sends payments to the activity and passes their outcomes to the game. The outcome arrives later
 * as a success, fail or cancel event, whose handler reads the members it needs and then calls the
 * callback set by SetPayCallback, so set the callbacks before calling Pay. No pending order is
 * recorded here: the game must match the order id itself.
 */
using Log = Engine.Log;

namespace SDK;

public sealed partial class ZelkSdkManager
{
    public delegate void OnPaySuccessEvent(string orderId, string sdkOrderId, string payType);
    public delegate void OnPayFailEvent(string orderId, string sdkOrderId, string payType, string errMsg);
    public delegate void OnPayCancelEvent(string orderId);

    private OnPaySuccessEvent? _onPaySuccessEvent;
    private OnPayFailEvent? _onPayFailEvent;
    private OnPayCancelEvent? _onPayCancelEvent;

    /// <summary>Sends a payment for the logged-in account; the activity's answer tells whether it was accepted,
    /// the outcome arrives as an event matched by the order id.</summary>
    public bool Pay(PayParam param)
    {
        if (!IsLogged) return false;
        // The arguments go by position, with the account inserted between order id and server id,
        // so their order must stay as the activity's method expects. False means either not logged
        // in or refused by the activity.
        return ZelkSdkJava.CallActivity<bool>("pay",
            param.amount, param.goodsName, param.goodsId, param.amountUnit, param.notifyUrl,
            param.orderId, Account, param.serverId, param.roleId, param.extrasParams);
    }

    /// <summary>Replaces the three payment callbacks (they stay after use).</summary>
    public void SetPayCallback(OnPaySuccessEvent? onPaySuccess, OnPayFailEvent? onPayFail, OnPayCancelEvent? onPayCancel)
    {
        _onPaySuccessEvent = onPaySuccess;
        _onPayFailEvent = onPayFail;
        _onPayCancelEvent = onPayCancel;
    }

    private void OnZelkPaySuccess(JsonValue? data)
    {
        Log.Info("[OnZelkPaySuccessEvent]");
        JsonValue payload = Required(data);
        string orderId = SdkPayload.Text(payload, "cpOrderId");
        string sdkOrderId = SdkPayload.Text(payload, "sdkOrderId");
        string payType = SdkPayload.Text(payload, "payType");
        // The members are read even when no callback is set, so a bad payload throws
        // FormatException through OnCallback either way.
        _onPaySuccessEvent?.Invoke(orderId, sdkOrderId, payType);
    }

    private void OnZelkPayFail(JsonValue? data)
    {
        Log.Info("[OnZelkPayFailEvent]");
        JsonValue payload = Required(data);
        string orderId = SdkPayload.Text(payload, "cpOrderId");
        string sdkOrderId = SdkPayload.Text(payload, "sdkOrderId");
        string payType = SdkPayload.Text(payload, "payType");
        // Required like the others: without it the fail callback does not run.
        string errMsg = SdkPayload.Text(payload, "errMsg");
        _onPayFailEvent?.Invoke(orderId, sdkOrderId, payType, errMsg);
    }

    private void OnZelkPayCancel(JsonValue? data)
    {
        Log.Info("[OnZelkPayCancel]");
        string orderId = SdkPayload.Text(Required(data), "cpOrderId");
        _onPayCancelEvent?.Invoke(orderId);
    }

    /// <summary>
    /// A message such as "OnZelkPayCancel," reaches its handler with null; this turns that into the
    /// same exception type as a missing member.
    /// </summary>
    private static JsonValue Required(JsonValue? data) => data ?? throw new FormatException("the event has no payload");
}
