using System.Globalization;
using FrameWork;
using Log = Engine.Log;

namespace SDK;

public sealed partial class ZelkSdkManager
{
    /// <summary>Reports an event with the game's data; the role and player go into <paramref name="customData"/>.</summary>
    public void ReportData(string roleId, string playerUid, string eventName, UpLoadDataCustom customData)
    {
        ArgumentNullException.ThrowIfNull(customData);
        customData.role_id = roleId;
        customData.player_uid = playerUid;
        ReportData(roleId, new UpLoadDataFull(eventName, customData).ToJson());
    }

    /// <summary>Reports a JSON text stamped with the server time in whole seconds (truncated toward zero).</summary>
    public void ReportData(string roleId, string jsonData)
    {
        long t = (long)GameManager.serverTime;
        string stamp = t.ToString(CultureInfo.InvariantCulture);
        string shown = SdkLogRedaction.RedactPayload(jsonData ?? string.Empty);
        Log.Info(stamp + " 开始尝试上报 " + shown);
        Log.Info(stamp + " 实际调用SDK尝试上报 " + shown);
        ZelkSdkJava.CallActivity("dataReport", roleId, "custom", t, jsonData);
    }

    public void ShowPrivacyAgreement() => ZelkSdkJava.CallSdk("showAgreementDialog", "PRIVACY");

    public void ShowUserAgreement() => ZelkSdkJava.CallSdk("showAgreementDialog", "AGREEMENT");

    /// <summary>The device's advertising identifier as the activity reports it.</summary>
    public string? GetDeviceId() => ZelkSdkJava.CallActivity<string>("getOAID");

    public string? GetNetworkType() => ZelkSdkJava.CallActivity<string>("GetNetworkType");

    /// <summary>The mobile network provider's name.</summary>
    public string? GetCarrier() => ZelkSdkJava.CallActivity<string>("getProvidersName");
}
