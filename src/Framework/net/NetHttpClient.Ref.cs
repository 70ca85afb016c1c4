using Engine;

namespace Network;

public static partial class NetHttpClient
{
    /// <summary>Starts a GET and returns a handle at once; it completes on a later frame with the response's JSON form.</summary>
    public static AsyncCompleteOperation<JsonValue> GetRef(string url, int timeOut, List<KeyValuePair<string, string>>? headers)
    {
        var handle = new AsyncCompleteOperation<JsonValue>();
        GetRefInner(url, timeOut, headers, handle).Forget();
        return handle;
    }

    /// <summary>Starts a POST and returns a handle at once; it completes on a later frame with the response's JSON form.</summary>
    public static AsyncCompleteOperation<JsonValue> PostRef(string url, string contentType, string body, int timeOut,
        List<KeyValuePair<string, string>>? headers)
    {
        var handle = new AsyncCompleteOperation<JsonValue>();
        PostRefInner(url, contentType, body, timeOut, headers, handle).Forget();
        return handle;
    }

    private static Task GetRefInner(string url, int timeOut, List<KeyValuePair<string, string>>? headers, AsyncCompleteOperation<JsonValue> handle) =>
        CompleteLater(() => Get(url, timeOut, headers), handle);

    private static Task PostRefInner(string url, string contentType, string body, int timeOut, List<KeyValuePair<string, string>>? headers,
        AsyncCompleteOperation<JsonValue> handle) =>
        CompleteLater(() => Post(url, contentType, body, timeOut, headers), handle);

    private static async Task CompleteLater(Func<Task<NetHttpResponse>> call, AsyncCompleteOperation<JsonValue> handle)
    {
        NetHttpResponse response;
        bool immediate;
        try
        {
            Task<NetHttpResponse> pending = call();
            immediate = pending.IsCompleted;
            response = await pending;
        }
        catch (Exception e)
        {
            immediate = true;
            response = NetHttpResponse.Faild(e.ToString());
        }
        // The caller attaches its listener after the call returns: never complete before that.
        if (immediate) await EngineAsync.NextFrame();
        handle.SetComplete(response.ToJson());
    }
}
