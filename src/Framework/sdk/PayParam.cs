namespace SDK;

/// <summary>A payment request; <see cref="productId"/> stays on this side (the activity is not given it).</summary>
public record struct PayParam(
    string amount,
    string goodsName,
    string goodsId,
    string amountUnit,
    string notifyUrl,
    string orderId,
    string serverId,
    string roleId,
    string productId,
    string extrasParams);
