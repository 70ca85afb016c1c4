using System.Reflection;
using Platform.CodeRuntime;

namespace FrameWork;

internal sealed partial class HotUpdateLoader
{
    /// <summary>One queued load job: a metadata image or a code module, completed by the worker that ran it.</summary>
    public sealed class WorkItem
    {
        public string name = string.Empty;
        public bool aotWorker;
        public HomologousImageMode loadMode;
        public byte[]? bytes;
        public AsyncCompleteOperation<(Assembly? module, int code)>? operation;
    }
}
