namespace SDK;

/// <summary>The SDK's answer to a gift-code redeem; other values are passed on as they come.</summary>
public enum ExRedeemStatus
{
    Success = 0,
    Used = 1,
    NotThisGame = 2,
    Expired = 3,
    NotInTime = 4,
    OnlyOnce = 5,
    ChannelNotSupport = 6,
    Failed = 7,
}
