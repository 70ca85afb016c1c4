/*
 * Checks the static call-trace store: Call pushes a frame on a trace, EndCall pops, and
 * MethodTraceCaller wraps the pair in a scope that shares a trace id by reference. Registered
 * texts turn method ids into readable output in LogTrace. The state is static, so the constructor
 * resets it before each test and Dispose restores the saved method id and texts through reflection
 * on the private fields.
 */
using Engine;
using FrameWork.Stack;
using Framework.Tests.Support;
using Trace = FrameWork.Stack.StackTrace;

namespace Framework.Tests.Diagnostics;

public class StackTraceTests : IDisposable
{
    // Method ids and texts registered once per process (by window classes) outlive these tests.
    private static readonly System.Reflection.FieldInfo MethodIdField = typeof(Trace).GetField("_methodId", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
    private static readonly System.Reflection.FieldInfo TextsField = typeof(Trace).GetField("_stackMethodInfo", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
    /// <summary>
    /// Instance field initialisers run before the constructor body, so this value and the texts
    /// below are saved before ResetAll.
    /// </summary>
    private readonly object? _methodId = MethodIdField.GetValue(null);
    /// <summary>
    /// A copy, because the live dictionary changes during the reset and the tests.
    /// </summary>
    private readonly Dictionary<ulong, string> _texts = new((Dictionary<ulong, string>)TextsField.GetValue(null)!);

    public StackTraceTests() => Trace.ResetAll();

    public void Dispose()
    {
        Trace.ResetAll();
        MethodIdField.SetValue(null, _methodId);
        var texts = (Dictionary<ulong, string>)TextsField.GetValue(null)!;
        foreach (var (id, text) in _texts) texts[id] = text;
    }

    /// <summary>
    /// Lists the oldest frame first; a trace that does not exist gives an empty array.
    /// </summary>
    private static ulong[] MethodsOf(ulong traceId) => Trace.FramesOf(traceId)?.Select(f => f.methodId).ToArray() ?? Array.Empty<ulong>();

    [Fact]
    public void Ids_start_at_one_and_restart_after_clear()
    {
        Assert.Equal(1UL, Trace.GetMethodId());
        Assert.Equal(1UL, Trace.GetTraceId());
        Assert.Equal(2UL, Trace.GetTraceId());
        Trace.Clear();
        Assert.Equal(1UL, Trace.GetTraceId());
    }

    [Fact]
    public void Scope_takes_a_trace_id_once_and_later_scopes_join_it()
    {
        // Zero means that no trace id has been taken: the first scope stores a new one here, and
        // the second finds 1 and joins it.
        ulong flow = 0;
        ulong a = Trace.GetMethodId(), b = Trace.GetMethodId();
        var outer = new MethodTraceCaller(ref flow, a, 10);
        Assert.Equal(1UL, flow);
        var inner = new MethodTraceCaller(ref flow, b, 20);
        Assert.Equal(1UL, flow);
        Assert.Equal(new[] { a, b }, MethodsOf(flow));
        inner.Dispose();
        outer.Dispose();
        Assert.Equal(0, Trace.TraceCount);
    }

    [Fact]
    public void Failed_scope_leaves_its_frame_until_the_outer_scope_ends()
    {
        ulong flow = 0;
        ulong a = Trace.GetMethodId(), b = Trace.GetMethodId();
        Trace.Register(a, "Outer");
        Trace.Register(b, "Inner");
        using var capture = new LogCapture();
        var outer = new MethodTraceCaller(ref flow, a, 10);
        var inner = new MethodTraceCaller(ref flow, b, 20);
        // After SetException, disposing the inner scope leaves its frame in place, so the trace
        // can still show where the call failed. Disposing the outer scope then removes both
        // frames.
        inner.SetException(new InvalidOperationException());
        inner.Dispose();
        Assert.Equal(new[] { a, b }, MethodsOf(flow));

        Trace.LogTrace(flow, LogType.Exception);
        string nl = Environment.NewLine;
        // Output runs from the newest frame to the oldest, the reverse of FramesOf, and the
        // Exception type is logged as Error.
        Assert.Equal(new[] { "trace info:\r\nInner at line 20" + nl + "Outer at line 10" + nl }, capture.TextsOf(LogType.Error));
        outer.Dispose();
        Assert.Equal(0, Trace.TraceCount);
    }

    [Fact]
    public void EndCall_pops_down_to_the_topmost_occurrence_or_empties_the_trace()
    {
        ulong t = Trace.GetTraceId();
        Trace.Call(t, 5, 1);
        Trace.Call(t, 6, 2);
        Trace.Call(t, 5, 3);
        Trace.Call(t, 7, 4);
        // The frames are 5, 6, 5, 7. The search starts at the top, so the second 5 and the 7 above
        // it go, leaving 5, 6.
        Trace.EndCall(t, 5);
        Assert.Equal(new ulong[] { 5, 6 }, MethodsOf(t));
        // No frame has id 99, so the pop runs to the bottom and the trace itself is removed.
        Trace.EndCall(t, 99);
        Assert.Equal(0, Trace.TraceCount);

        using var capture = new LogCapture();
        // Ending a call on a trace that is gone logs an error and does not throw.
        Trace.EndCall(t, 5);
        Assert.Equal(new[] { "调用堆栈异常" }, capture.TextsOf(LogType.Error));
    }

    [Fact]
    public void Default_scope_disposes_to_nothing()
    {
        using var capture = new LogCapture();
        // A default scope never pushed a frame, so its Dispose must not report a missing trace as
        // EndCall does above.
        default(MethodTraceCaller).Dispose();
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void Duplicate_registration_warns_and_keeps_the_first_text()
    {
        using var capture = new LogCapture();
        Assert.True(Trace.Register(3, "first"));
        Assert.False(Trace.Register(3, "second"));
        Assert.Equal(new[] { "stackId 3 second 已被注册为: first" }, capture.TextsOf(LogType.Warning));
    }

    [Fact]
    public void LogTrace_replaces_the_context_and_marks_unknown_methods()
    {
        using var capture = new LogCapture();
        ulong t = Trace.GetTraceId();
        Trace.Register(1, "NodeBase<T>.OnInit");
        Trace.Call(t, 1, 12);
        Trace.Call(t, 2, 13);
        // "UILogin" takes the place of "T" in the registered text. Method 2 has no text, so its
        // line shows no line number either, and the Warning type is logged as Log.
        Trace.LogTrace(t, LogType.Warning, "UILogin", "T");
        string nl = Environment.NewLine;
        Assert.Equal(new[] { "trace info:\r\nunknown trace info" + nl + "NodeBase<UILogin>.OnInit at line 12" + nl }, capture.TextsOf(LogType.Log));
        Trace.LogTrace(12345, LogType.Error);
        Assert.Empty(capture.TextsOf(LogType.Error));
    }

    [Fact]
    public void Frame_lists_are_pooled_and_size_is_estimated()
    {
        Trace.Register(1, "abcd");
        ulong t1 = Trace.GetTraceId();
        Trace.Call(t1, 1, 1);
        Trace.Call(t1, 1, 2);
        // The total is 276 with the trace alive and 148 once it is removed, so the 128 belongs to
        // the live trace.
        Assert.Equal(144 + 4 + 128, Trace.CalculateSize());
        var list = Trace.FramesOf(t1);
        Trace.RemoveTrace(t1);
        Assert.Equal(148, Trace.CalculateSize());
        ulong t2 = Trace.GetTraceId();
        Trace.Call(t2, 1, 1);
        // The removed trace's list is handed to the next one, so a list from FramesOf must not be
        // kept after RemoveTrace.
        Assert.Same(list, Trace.FramesOf(t2));
    }
}
