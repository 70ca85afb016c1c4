using Platform.Events;

namespace FrameWork;

/// <summary>The user's decisions, from the resource update to the running patch operation.</summary>
public static class UserEventDefine
{
    public sealed class UserBeginDownloadWebFiles : IEventMessage
    {
        public static void SendEventMessage() => EventBus.SendMessage(new UserBeginDownloadWebFiles());
    }

    public sealed class UserTryDownloadWebFiles : IEventMessage
    {
        public static void SendEventMessage() => EventBus.SendMessage(new UserTryDownloadWebFiles());
    }
}
