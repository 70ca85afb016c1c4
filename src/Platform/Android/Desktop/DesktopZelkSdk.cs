/*
 * Plays the publisher SDK on the desktop. Callers get the current instance from the static
 * getInstance, then call its instance methods, which JavaInvoker matches by JavaMethod name and
 * arguments. Each of those passes through DesktopAndroid.Handle, so it is recorded and can be
 * scripted. Login and logout return nothing themselves; their outcome is a queued message.
 */
using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Platform.Android;

/// <summary>The desktop publisher SDK, reached as the Java class "com.qorvel.sdk.ZelkSDK" through "getInstance".</summary>
internal sealed class DesktopZelkSdk
{
    private const DesktopTarget Self = DesktopTarget.Sdk;

    /// <summary>
    /// The return type is object so that a caller asking for a JavaObject matches it; the invoker
    /// then wraps the instance in a new counted reference.
    /// </summary>
    [JavaMethod("getInstance")]
    private static object GetInstance() => DesktopAndroid.SdkInstance;

    private static DesktopSdkSettings Settings => DesktopAndroid.Settings;

    [JavaMethod("showAgreementDialog")]
    private void ShowAgreementDialog(string kind) => DesktopAndroid.Handle(Self, "showAgreementDialog", [kind], () => null);

    [JavaMethod("startLogin")]
    private void StartLogin() => DesktopAndroid.Handle(Self, "startLogin", [], () =>
    {
        // The payload is built during the call, so settings changed before delivery do not alter
        // this message.
        DesktopAndroid.Answer("OnZelkLoginSuccess", DesktopJson.Write(LoginPayload()));
        return null;
    });

    [JavaMethod("logout")]
    private void Logout() => DesktopAndroid.Handle(Self, "logout", [], () =>
    {
        DesktopAndroid.Answer("OnZelkLogout", "");
        return null;
    });

    [JavaMethod("enterGameMain")]
    private void EnterGameMain(string? serverId, string? roleId) =>
        DesktopAndroid.Handle(Self, "enterGameMain", [serverId, roleId], () => null);

    /// <summary>
    /// Shares its Java name with the overload above; the invoker picks by argument count, while one
    /// script under this name answers both.
    /// </summary>
    [JavaMethod("enterGameMain")]
    private void EnterGameMain() => DesktopAndroid.Handle(Self, "enterGameMain", [], () => null);

    [JavaMethod("accountDelete")]
    private void AccountDelete() => DesktopAndroid.Handle(Self, "accountDelete", [], () =>
    {
        if (Settings.LogoutOnAccountDelete) DesktopAndroid.Answer("OnZelkLogout", "");
        return null;
    });

    [JavaMethod("getChannelId")]
    private string? GetChannelId() => (string?)DesktopAndroid.Handle(Self, "getChannelId", [], () => Settings.ChannelId);

    [JavaMethod("getRealChannelId")]
    private string? GetRealChannelId() => (string?)DesktopAndroid.Handle(Self, "getRealChannelId", [], () => Settings.RealChannelId);

    private static JsonObject LoginPayload()
    {
        DesktopSdkSettings s = Settings;
        // Flags and numbers are written as strings, such as "1" for is_cert. A generated token is
        // 16 random bytes, giving 32 lowercase hex digits.
        var payload = new JsonObject
        {
            ["account"] = s.Account,
            ["token"] = s.Token ?? Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant(),
            ["is_cert"] = s.IsCert ? "1" : "0",
        };
        // Without certification the sex and birth_date keys are absent, not null.
        if (s.IsCert)
        {
            payload["sex"] = s.Sex.ToString(System.Globalization.CultureInfo.InvariantCulture);
            payload["birth_date"] = s.BirthDate;
        }
        return payload;
    }
}
