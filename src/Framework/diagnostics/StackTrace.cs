using System.Text;
using Engine;

namespace FrameWork.Stack;

/// <summary>
/// Logical call stacks of asynchronous flows: method ids with display texts, one frame list per
/// trace id. Frames are pushed and popped by <see cref="MethodTraceCaller"/>; a failed scope leaves
/// its frame so the flow can be printed. Main thread only.
/// </summary>
public static class StackTrace
{
    /// <summary>One frame of a trace: the traced method and the source line it started at.</summary>
    public readonly struct FrameInfo
    {
        public readonly int lineNumber;
        public readonly ulong methodId;

        public FrameInfo(ulong id, int number)
        {
            methodId = id;
            lineNumber = number;
        }
    }

    private static readonly Dictionary<ulong, string> _stackMethodInfo = new(128);
    private static readonly Dictionary<ulong, List<FrameInfo>> _stacks = new(32);
    private static readonly Stack<List<FrameInfo>> _cache = new(32);
    private static ulong _traceId;
    private static ulong _methodId;

    public static ulong GetMethodId() => Next(ref _methodId);

    public static ulong GetTraceId() => Next(ref _traceId);

    private static ulong Next(ref ulong counter)
    {
        if (counter == ulong.MaxValue) counter = 0;
        return ++counter;
    }

    /// <summary>A new method id, registered with its text (for the framework's own traced methods).</summary>
    internal static ulong RegisterTrace(string methodInfo)
    {
        ulong id = GetMethodId();
        Register(id, methodInfo);
        return id;
    }

    public static bool Register(ulong methodId, string methodInfo)
    {
        if (_stackMethodInfo.TryGetValue(methodId, out var existing))
        {
            Log.Warning(string.Format("stackId {0} {1} 已被注册为: {2}", methodId, methodInfo, existing));
            return false;
        }
        _stackMethodInfo[methodId] = methodInfo;
        return true;
    }

    public static void Call(ulong traceId, ulong methodId, int lienNumber)
    {
        if (!_stacks.TryGetValue(traceId, out var frames))
        {
            frames = _cache.Count > 0 ? _cache.Pop() : new List<FrameInfo>();
            _stacks[traceId] = frames;
        }
        frames.Add(new FrameInfo(methodId, lienNumber));
    }

    /// <summary>Pops frames down to and including the topmost frame of the method (all of them when it is absent).</summary>
    public static void EndCall(ulong traceId, ulong methodId)
    {
        if (!_stacks.TryGetValue(traceId, out var frames))
        {
            Log.Error("调用堆栈异常");
            return;
        }
        while (frames.Count > 0)
        {
            var top = frames[^1];
            frames.RemoveAt(frames.Count - 1);
            if (top.methodId == methodId) break;
        }
        if (frames.Count == 0) Release(traceId, frames);
    }

    public static ExceptionState GetExceptionState(ulong traceId) => new();

    public static void RemoveTrace(ulong traceId)
    {
        if (!_stacks.TryGetValue(traceId, out var frames)) return;
        frames.Clear();
        Release(traceId, frames);
    }

    private static void Release(ulong traceId, List<FrameInfo> frames)
    {
        _stacks.Remove(traceId);
        _cache.Push(frames);
    }

    /// <summary>Prints a trace from the most recent frame down; warnings and plain types log plainly, others as errors.</summary>
    public static void LogTrace(ulong stackId, LogType logType, string? replacement = null, string? replaceCtx = null)
    {
        if (!_stacks.TryGetValue(stackId, out var frames)) return;
        var lines = new StringBuilder();
        for (int i = frames.Count - 1; i >= 0; i--)
        {
            var frame = frames[i];
            if (_stackMethodInfo.TryGetValue(frame.methodId, out var text))
            {
                if (!string.IsNullOrEmpty(replacement) && !string.IsNullOrEmpty(replaceCtx))
                    text = text.Replace(replaceCtx, replacement, StringComparison.Ordinal);
                lines.Append(string.Format("{0} at line {1}", text, frame.lineNumber));
            }
            else
            {
                lines.Append("unknown trace info");
            }
            lines.Append(Environment.NewLine);
        }
        string message = string.Format("trace info:\r\n{0}", lines);
        if (logType is LogType.Warning or LogType.Log) Log.Info(message);
        else Log.Error(message);
    }

    /// <summary>Estimated bytes held: 144, the registered texts' characters, 64 per traced frame.</summary>
    public static int CalculateSize()
    {
        int size = 144;
        foreach (var text in _stackMethodInfo.Values) size += text.Length;
        foreach (var frames in _stacks.Values) size += 64 * frames.Count;
        return size;
    }

    /// <summary>Drops every trace and the pooled lists and restarts both id counters; texts stay.</summary>
    public static void Clear()
    {
        _cache.Clear();
        _stacks.Clear();
        _traceId = 0;
        _methodId = 0;
    }

    public static void Dispose() => Clear();

    public static void Init() { }

    /// <summary>Also forgets the registered texts (a fresh process).</summary>
    internal static void ResetAll()
    {
        Clear();
        _stackMethodInfo.Clear();
    }

    internal static int TraceCount => _stacks.Count;

    internal static IReadOnlyList<FrameInfo>? FramesOf(ulong traceId) => _stacks.TryGetValue(traceId, out var f) ? f : null;
}
