namespace Engine.Networking;

public enum WebRequestResult
{
    InProgress,
    Success,
    /// <summary>No reply: refused, unreachable, TLS failure, time-out or abort.</summary>
    ConnectionError,
    /// <summary>A reply with a status outside 2xx.</summary>
    ProtocolError,
    /// <summary>The reply came but its body could not be read.</summary>
    DataProcessingError,
}
