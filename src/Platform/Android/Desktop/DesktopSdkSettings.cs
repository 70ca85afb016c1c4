namespace Platform.Android;

/// <summary>How a desktop payment ends once the request is accepted.</summary>
public enum DesktopPayOutcome { Success, Fail, Cancel, NoAnswer }

/// <summary>
/// How the desktop publisher SDK and activity answer. Read at every call, so a change takes effect on
/// the next one; <see cref="HasActivity"/> takes effect in <see cref="DesktopAndroid.Configure"/>.
/// A null text stands for a Java null.
/// </summary>
public sealed class DesktopSdkSettings
{
    /// <summary>Whether the app has a current activity at all.</summary>
    public bool HasActivity { get; set; } = true;

    /// <summary>Frames after set-up until the activity reports the SDK as initialised.</summary>
    public int ReadyAfterFrames { get; set; } = 1;

    /// <summary>Frames between a call and its answer message (at least one).</summary>
    public int AnswerDelayFrames { get; set; } = 1;

    // Login as a local account.
    public string Account { get; set; } = "local_player";
    /// <summary>The login token; null gives a fresh random one per login.</summary>
    public string? Token { get; set; }
    public bool IsCert { get; set; } = true;
    public int Sex { get; set; } = 1;
    /// <summary>Birth date as eight digits, year, month, day.</summary>
    public string BirthDate { get; set; } = "20000101";
    /// <summary>Deleting the account logs the player out.</summary>
    public bool LogoutOnAccountDelete { get; set; } = true;

    /// <summary>The exit dialog confirms (or else cancels).</summary>
    public bool ExitConfirms { get; set; } = true;

    // Payment.
    public bool PayAccepted { get; set; } = true;
    public DesktopPayOutcome PayOutcome { get; set; } = DesktopPayOutcome.Success;
    public string PayType { get; set; } = "desktop";
    public string PayFailMessage { get; set; } = "desktop payment failed";

    // Redeem answer.
    public int RedeemStatus { get; set; }
    public string RedeemMessage { get; set; } = "desktop redeem done";

    // Channel and device queries.
    public string? ChannelId { get; set; } = "desktop";
    public string? RealChannelId { get; set; } = "desktop";
    public string? DeviceId { get; set; } = "00000000-0000-0000-0000-000000000000";
    public string? NetworkType { get; set; } = "WIFI";
    public string? Carrier { get; set; } = "desktop";
}
