/*
 * Shows a window whose Awake throws and checks that the failure ends in one null callback, a null
 * result, logged errors with a trace, and no template left in the cache.
 */
using Engine;
using FrameWork;

namespace Framework.Tests.UI;

public class NodeTracingTests
{
    private sealed class BrokenWindow : UIBase
    {
        public static string uiName = "BrokenWindow";
        public override string name => uiName;
        protected override void Awake()
        {
            base.Awake();
            throw new InvalidOperationException("broken template");
        }
    }

    [Fact]
    public void A_failing_awake_fails_the_show_and_prints_the_trace()
    {
        using var ui = new UiFixture();
        ui.AddWindow(BrokenWindow.uiName);
        int calls = 0;
        Assert.Null(ui.Await(ui.Manager.Show<BrokenWindow>(w => { calls++; Assert.Null(w); })));
        Assert.Equal(1, calls);
        Assert.Contains(ui.Log.Lines, l => l.Type == LogType.Exception && l.Text.Contains("broken template"));
        var trace = ui.Errors.Single(e => e.StartsWith("trace info:"));
        Assert.DoesNotContain("unknown trace info", trace);
        // The trace is matched literally: the type's full name, the method and the number after it
        // all have to agree.
        Assert.Contains($"NodeBase<{typeof(BrokenWindow).FullName}>.Load at line 851", trace);
        Assert.Contains("load BrokenWindow fail", ui.Errors);
        Assert.False(NodeBase.TemplateCache.ContainsKey(BrokenWindow.uiName));
    }
}
