using Platform.Events;

namespace FrameWork;

/// <summary>Messages from the patch states to the resource update.</summary>
public static class PatchEventDefine
{
    public sealed class InitializeFailed : IEventMessage
    {
        public static void SendEventMessage() => EventBus.SendMessage(new InitializeFailed());
    }

    public sealed class PatchStatesChange : IEventMessage
    {
        public string Tips = string.Empty;
        /// <summary>
        /// None changes only the status text; another value replaces the window's updateState,
        /// which CheckUpdate reads to decide whether the server loop may end.
        /// </summary>
        public ResourceUpdateState updateState;

        public static void SendEventMessage(string tips, ResourceUpdateState state) =>
            EventBus.SendMessage(new PatchStatesChange { Tips = tips, updateState = state });
    }

    public sealed class FoundUpdateFiles : IEventMessage
    {
        public int TotalCount;
        /// <summary>
        /// Used only for the question put to the player when the network is not a local-area one;
        /// on a local-area network the download starts unasked.
        /// </summary>
        public long TotalSizeBytes;

        public static void SendEventMessage(int totalCount, long totalSizeBytes) =>
            EventBus.SendMessage(new FoundUpdateFiles { TotalCount = totalCount, TotalSizeBytes = totalSizeBytes });
    }

    public sealed class DownloadProgressUpdate : IEventMessage
    {
        /// <summary>
        /// The bar follows the two file counts; the byte sizes go only into the progress text.
        /// </summary>
        public int TotalDownloadCount;
        public int CurrentDownloadCount;
        public long TotalDownloadSizeBytes;
        public long CurrentDownloadSizeBytes;

        public static void SendEventMessage(int totalDownloadCount, int currentDownloadCount, long totalDownloadSizeBytes, long currentDownloadSizeBytes) =>
            EventBus.SendMessage(new DownloadProgressUpdate
            {
                TotalDownloadCount = totalDownloadCount,
                CurrentDownloadCount = currentDownloadCount,
                TotalDownloadSizeBytes = totalDownloadSizeBytes,
                CurrentDownloadSizeBytes = currentDownloadSizeBytes,
            });
    }

    public sealed class PackageVersionUpdateFailed : IEventMessage
    {
        public static void SendEventMessage() => EventBus.SendMessage(new PackageVersionUpdateFailed());
    }

    public sealed class PatchManifestUpdateFailed : IEventMessage
    {
        /// <summary>The server's manifest was refused by the trust rules (older or expired), not lost on the way.</summary>
        public bool Refused;

        public static void SendEventMessage(bool refused = false) => EventBus.SendMessage(new PatchManifestUpdateFailed { Refused = refused });
    }

    public sealed class WebFileDownloadFailed : IEventMessage
    {
        public string FileName = string.Empty;
        public string Error = string.Empty;

        public static void SendEventMessage(string fileName, string error) =>
            EventBus.SendMessage(new WebFileDownloadFailed { FileName = fileName, Error = error });
    }
}
