using Engine;
using Log = Engine.Log;

namespace SDK;

public sealed partial class ZelkSdkManager
{
    /// <summary>Status of the simulated redeem answer.</summary>
    public static ExRedeemStatus DebugRedeemStatus = ExRedeemStatus.Success;

    /// <summary>Seconds of game time before the simulated redeem answer.</summary>
    public static int DebugRedeemRelay = 1;

    private Action<ExRedeemStatus, string>? _curCallBack;

    /// <summary>Raised with every redeem answer.</summary>
    public event Action<ExRedeemStatus, string>? onRedeemResult;

    /// <summary>A redeem request is sent and not yet answered or reset.</summary>
    public bool isRedeeming { get; private set; }

    public bool RedeemRedemptionCode(ExtUploadData uploadData, Action<ExRedeemStatus, string>? callback)
    {
        ArgumentNullException.ThrowIfNull(uploadData);
        return RedeemRedemptionCode(uploadData.key_code, uploadData.ToJson(), callback);
    }

    /// <summary>Sends a gift code; one request at a time. The callback hears this answer and any later
    /// one until the next request or a reset. A failing bridge call undoes the request.</summary>
    public bool RedeemRedemptionCode(string code, string ext, Action<ExRedeemStatus, string>? callback)
    {
        if (isRedeeming) return false;
        Action<ExRedeemStatus, string>? previous = _curCallBack;
        isRedeeming = true;
        if (_curCallBack != null)
        {
            onRedeemResult -= _curCallBack;
            _curCallBack = null;
        }
        _curCallBack = callback;
        if (callback != null) onRedeemResult += callback;
        try
        {
            ZelkSdkJava.CallActivity("exchangeGameProp", code, ext);
        }
        catch
        {
            if (callback != null) onRedeemResult -= callback;
            _curCallBack = previous;
            if (previous != null) onRedeemResult += previous;
            isRedeeming = false;
            throw;
        }
        return true;
    }

    public void RemoveCallBack(Action<ExRedeemStatus, string>? callback)
    {
        if (callback != null) onRedeemResult -= callback;
    }

    /// <summary>Ends a pending request and drops every listener of the redeem answer.</summary>
    public void ResetExchangeGameProp()
    {
        if (isRedeeming)
        {
            isRedeeming = false;
            if (_curCallBack != null) onRedeemResult -= _curCallBack;
            _curCallBack = null;
        }
        onRedeemResult = null;
    }

    private void OnExchangeGamePropEvent(JsonValue? data)
    {
        Log.Info("[OnZelkExchangeGamePropSuccess]");
        isRedeeming = false;
        JsonValue payload = Required(data);
        var status = (ExRedeemStatus)SdkPayload.Integer(payload, "status");
        string msg = SdkPayload.Text(payload, "msg");
        onRedeemResult?.Invoke(status, msg);
    }

    /// <summary>For runs without the Android side: answers the redeem after <see cref="DebugRedeemRelay"/>
    /// seconds of game time with <see cref="DebugRedeemStatus"/>.</summary>
    internal async Task SimulateRedeemAnswer()
    {
        await EngineAsync.Delay(TimeSpan.FromMilliseconds(DebugRedeemRelay * 1000.0));
        var payload = JsonValue.NewObject();
        payload["status"] = JsonValue.From((long)DebugRedeemStatus);
        payload["msg"] = JsonValue.From(DebugRedeemStatus == ExRedeemStatus.Success
            ? "测试数据 : 成功, SDK返回兑换成功"
            : "测试数据 : 失败, SDK返回兑换失败");
        OnExchangeGamePropEvent(payload);
    }
}
