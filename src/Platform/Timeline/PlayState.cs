namespace Platform.Timeline;

/// <summary>Whether a playable (or, for frame data, the graph as seen by a playable) is playing.</summary>
public enum PlayState { Paused = 0, Playing = 1 }

/// <summary>What a director does when its own clock reaches the timeline's end (manual mode never stops).</summary>
public enum DirectorWrapMode { Hold = 0, Loop = 1, None = 2 }

/// <summary>Which clock advances a director: scaled or unscaled frame time, or only the caller (manual).</summary>
public enum DirectorUpdateMode { GameTime = 0, UnscaledGameTime = 1, Manual = 2 }

/// <summary>What a clip supports; blending makes its weight follow its ease and blend ramps.</summary>
[Flags]
public enum ClipCaps
{
    None = 0,
    Looping = 1,
    Extrapolation = 2,
    ClipIn = 4,
    SpeedMultiplier = 8,
    Blending = 16,
    All = Looping | Extrapolation | ClipIn | SpeedMultiplier | Blending,
}

/// <summary>What a behaviour callback is told about the frame.</summary>
public readonly struct FrameData
{
    public FrameData(float deltaTime, float weight, PlayState effectivePlayState)
    {
        DeltaTime = deltaTime;
        Weight = weight;
        EffectivePlayState = effectivePlayState;
    }

    /// <summary>The evaluation's step in seconds.</summary>
    public float DeltaTime { get; }

    /// <summary>The playable's input weight in its mixer (1 for mixers).</summary>
    public float Weight { get; }

    /// <summary>Paused when the playable's clip was left or the graph pauses or stops; else playing.</summary>
    public PlayState EffectivePlayState { get; }
}
