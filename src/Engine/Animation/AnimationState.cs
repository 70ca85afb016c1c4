namespace Engine;

/// <summary>The playback state of one clip inside an <see cref="Animation"/>.</summary>
public sealed class AnimationState
{
    private readonly Animation _owner;
    private float _time;

    internal AnimationState(Animation owner, string name, AnimationClip clip)
    {
        _owner = owner;
        Name = name;
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    public WrapMode WrapMode { get; set; }
    public float Speed { get; set; } = 1f;

    /// <summary>True while the clip is playing.</summary>
    public bool Enabled { get; internal set; }

    public float Length => Clip.EffectiveLength;

    /// <summary>Seconds into the clip.</summary>
    public float Time
    {
        get => _time;
        set
        {
            _time = value;
            if (Enabled) _owner.SampleState(this);
        }
    }

    /// <summary>Time as a fraction of the length (0 = start, 1 = end).</summary>
    public float NormalizedTime
    {
        get => Length > 0f ? _time / Length : 0f;
        set => Time = value * Length;
    }

    internal void SetTimeSilently(float time) => _time = time;
}
