/*
 * Records play requests instead of producing sound: the latest goes to LastPlayed as a prefixed
 * text, and the names of running UI music are kept in a set shared by the start and stop calls.
 */
using Engine;

namespace Manager;

/// <summary>The game's audio manager; the framework calls these by name. The sample has no sounds, so it only tracks what plays.</summary>
public static class AudioManager
{
    private static readonly HashSet<string> PlayingUiBgm = new(StringComparer.Ordinal);

    public static string? LastPlayed { get; private set; }

    public static Task<bool> STryPlayUIBgm(string uiName)
    {
        if (string.IsNullOrEmpty(uiName)) return Task.FromResult(false);
        LastPlayed = "bgm:" + uiName;
        // Add returns false when this music is already on, so a second start reports false until
        // it is stopped.
        return Task.FromResult(PlayingUiBgm.Add(uiName));
    }

    public static Task<bool> STryStopUIBgm(string uiName) => Task.FromResult(PlayingUiBgm.Remove(uiName));

    public static Task SPlayAudioByFuncName(string funcName, CancellationToken? ct)
    {
        if (ct is { IsCancellationRequested: true }) return Task.FromCanceled(ct.Value);
        LastPlayed = "func:" + funcName;
        return Task.CompletedTask;
    }

    public static Task SPlayAudioByConfig(int configId, CancellationToken? ct, Transform? tfRoot)
    {
        if (ct is { IsCancellationRequested: true }) return Task.FromCanceled(ct.Value);
        // For example, config 7 under an object named Hero gives "config:7@Hero".
        LastPlayed = "config:" + configId + (tfRoot != null ? "@" + tfRoot.SceneObject.Name : string.Empty);
        return Task.CompletedTask;
    }
}
