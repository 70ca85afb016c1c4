/*
 * Tests the bridge classes that reach the game's audio and language managers by type and method
 * name. The fixture assembly plays the game assembly: until KeepFixtureAssembly hands it to
 * GameManager, calls log an error and return a neutral answer, and afterwards they land in the
 * static fixture classes. Tests judge the outcome by returned values, the fixture's call list, the
 * captured log and the lookup counter.
 */
using Engine;
using FrameWork;
using Framework.Tests.Foundation;
using Framework.Tests.Support;

namespace Framework.Tests.HotUpdate;

public class ManagerBridgeTests : IDisposable
{
    private readonly EngineRun _run = new();
    private readonly LogCapture _log = new();

    public ManagerBridgeTests()
    {
        new SceneObject(GameManager.ObjectName).AddComponent<GameManager>();
        // The list is static and outlives a test, so it is emptied here; the audio test compares
        // the whole list.
        Manager.AudioManager.Calls.Clear();
    }

    public void Dispose()
    {
        _log.Dispose();
        _run.Dispose();
    }

    private static void KeepFixtureAssembly() => GameManager.KeepAssembly(typeof(Manager.AudioManager).Assembly);

    [Fact]
    public void Audio_calls_fail_softly_before_the_game_assembly_and_find_the_method_after()
    {
        // Even a failed call hands back a completed task, so a caller that awaits it goes on
        // instead of hanging or hitting null.
        var before = AudioManagerEntry.STryPlayUIBgm("MainWindow");
        Assert.True(before.IsCompleted);
        Assert.False(before.Result);
        Assert.True(AudioManagerEntry.SPlayAudioByConfig(3).IsCompleted);
        Assert.Equal(new[] { "Get Manager.AudioManager -> STryPlayUIBgm failed", "Get Manager.AudioManager -> SPlayAudioByConfig failed" },
            _log.TextsOf(LogType.Error));
        Assert.Null(AudioManagerEntry.GetAssembly());

        // The failed lookups above must not stick: the same entry points find their methods once
        // the assembly is kept.
        KeepFixtureAssembly();
        Assert.True(AudioManagerEntry.STryPlayUIBgm("MainWindow").Result);
        Assert.False(AudioManagerEntry.STryPlayUIBgm("Other").Result);
        AudioManagerEntry.SPlayAudioByFuncName("click").Wait();
        // CancellationToken.None still fills the nullable parameter, so the fixture records
        // "token" here and "none" for the call above, which passes no token.
        AudioManagerEntry.SPlayAudioByFuncName("tap", CancellationToken.None).Wait();
        AudioManagerEntry.SPlayAudioByConfig(5, null, new SceneObject("Speaker").Transform).Wait();
        Assert.Equal(new[] { "play MainWindow", "play Other", "func click none", "func tap token", "config 5 Speaker" }, Manager.AudioManager.Calls);
        Assert.Equal(2, _log.TextsOf(LogType.Error).Count());
    }

    [Fact]
    public void Audio_errors_of_the_game_method_or_its_result_reach_the_caller()
    {
        KeepFixtureAssembly();
        // The fixture throws before it has a task to return, and the caller must see that
        // exception itself, not one wrapped by reflection.
        Assert.Throws<ArgumentOutOfRangeException>(() => { _ = AudioManagerEntry.SPlayAudioByConfig(-1); });
        // The fixture returns a plain bool where a task is expected, so the method is found but
        // its result cannot be cast.
        Assert.Throws<InvalidCastException>(() => { _ = AudioManagerEntry.STryStopUIBgm("MainWindow"); });
    }

    [Fact]
    public void Language_calls_bind_once_and_answer_neutral_values_without_a_manager()
    {
        Assert.Null(LanguageManagerEntry.SGetCurLanguageStr(1));
        Assert.Equal(LanguageManagerEntry.CInvalidLId, LanguageManagerEntry.SQueryLidByLStr("x", null));
        Assert.Equal(LanguageManagerEntry.CInvalidLId, LanguageManagerEntry.SQueryLidByLStr("x", ELanguageType.EN));
        // Two calls give two errors, so a missing method is looked up and reported again on the
        // next call.
        Assert.Equal(2, _log.TextsOf(LogType.Error).Count(l => l == "Get Manager.LanguageManager -> SQueryLidByLStr failed"));

        KeepFixtureAssembly();
        int lookups = LanguageManagerEntry.lookupCount;
        Assert.Equal("text 4", LanguageManagerEntry.SGetCurLanguageStr(4));
        // The first call adds one lookup and the second, with another id, adds none: the bound
        // method is reused.
        Assert.Equal(lookups + 1, LanguageManagerEntry.lookupCount);
        Assert.Equal("text 5", LanguageManagerEntry.SGetCurLanguageStr(5));
        Assert.Equal(lookups + 1, LanguageManagerEntry.lookupCount);
        Assert.Equal("text 2: 9", LanguageManagerEntry.SGetCurLanguageStrWithPms(2, new object[] { 9 }));
        Assert.Equal("text 3 in EN", LanguageManagerEntry.SGetLanguageStr(3, ELanguageType.EN));
        Assert.Equal("text 3 in current", LanguageManagerEntry.SGetLanguageStr(3, null));
    }

    /// <summary>
    /// The fixture takes an int where the bridge passes a nullable language type, so binding fails.
    /// The counter is read after the first failure; one more lookup on the second call shows that
    /// nothing was stored.
    /// </summary>
    [Fact]
    public void A_method_whose_signature_does_not_fit_is_never_cached()
    {
        KeepFixtureAssembly();
        Assert.ThrowsAny<ArgumentException>(() => LanguageManagerEntry.SQueryLidByLStr("x", null));
        int lookups = LanguageManagerEntry.lookupCount;
        Assert.ThrowsAny<ArgumentException>(() => LanguageManagerEntry.SQueryLidByLStr("x", null));
        Assert.Equal(lookups + 1, LanguageManagerEntry.lookupCount);
    }
}
