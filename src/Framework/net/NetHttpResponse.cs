namespace Network;

/// <summary>The outcome of one <see cref="NetHttpClient"/> call: a reply text, or the last attempt's error.</summary>
public struct NetHttpResponse
{
    public bool successed;
    public string? errMsg;
    public string? respText;

    public static NetHttpResponse Successed(string text) => new() { successed = true, errMsg = null, respText = text };

    public static NetHttpResponse Faild(string errMsg) => new() { successed = false, errMsg = errMsg, respText = null };

    /// <summary>{"successed": bool, "errMsg": text or null, "respText": text or null}, in this order.</summary>
    public readonly JsonValue ToJson()
    {
        JsonValue json = JsonValue.NewObject();
        json["successed"] = JsonValue.From(successed);
        json["errMsg"] = JsonValue.From(errMsg);
        json["respText"] = JsonValue.From(respText);
        return json;
    }
}
