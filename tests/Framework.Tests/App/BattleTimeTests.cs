/*
 * Sets the two static speed factors of BattleTime and checks what the setters leave behind: the
 * stored value, the value handed to the change callback and the error lines in the log. Both tests
 * open an EngineRun before they touch the class and expect a factor of 1 wherever a value was
 * refused.
 */
using Engine;
using FrameWork;
using Framework.Tests.Foundation;
using Framework.Tests.Support;

namespace Framework.Tests.AppCore;

public class BattleTimeTests
{
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(10f, true)]
    [InlineData(0.19f, false)]
    [InlineData(10.01f, false)]
    public void Range_is_checked_with_an_error(float value, bool accepted)
    {
        using var run = new EngineRun();
        using var capture = new LogCapture();
        var heard = new List<float>();
        BattleTime.onGlobalTimeScaleChanged = heard.Add;
        BattleTime.globalTimeScale = value;
        Assert.Equal(accepted ? value : 1f, BattleTime.globalTimeScale);
        Assert.Equal(accepted ? new[] { value } : Array.Empty<float>(), heard);
        Assert.Equal(accepted ? Array.Empty<string>() : new[] { "BattleTime.timeScale 所设置的值应该在0.2-10之间" }, capture.TextsOf(LogType.Error));
    }

    [Fact]
    public void Small_changes_and_nan_are_dropped_silently()
    {
        using var run = new EngineRun();
        using var capture = new LogCapture();
        var heard = new List<float>();
        BattleTime.onTimeScaleChanged = heard.Add;
        // Each of these lies less than 0.01 from the stored 1 and is dropped, so the distance is
        // still measured from 1 and small steps don't add up. 1.02 is far enough away to be
        // stored.
        BattleTime.timeScale = 1.005f;
        BattleTime.timeScale = 1.008f;
        BattleTime.timeScale = 1.008f;
        BattleTime.timeScale = float.NaN;
        Assert.Equal(1f, BattleTime.timeScale);
        Assert.Empty(heard);
        BattleTime.timeScale = 1.02f;
        Assert.Equal(1.02f, BattleTime.timeScale);
        Assert.Equal(new[] { 1.02f }, heard);
        Assert.Empty(capture.Lines);
    }
}
