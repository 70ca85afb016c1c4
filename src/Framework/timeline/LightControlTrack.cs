/*
 * Blends the light settings of timeline clips over the light's own values. The track creates the
 * mixer, and each clip supplies a LightControlBehaviour from its template. On each frame the mixer
 * sums the clips' values by input weight, then gives the weight left over to the defaults. Those
 * defaults are captured on the first frame that has a live light, before anything is written to
 * it, and OnPlayableDestroy puts them back.
 */
using Engine;
using Platform.Timeline;

namespace Timeline;

/// <summary>Blends a bound light's colour, intensity, bounce intensity and range.</summary>
[TrackColor(0.9454092f, 0.9779412f, 0.3883002f)]
[TrackClipType(typeof(LightControlClip))]
[TrackBindingType(typeof(Light))]
public class LightControlTrack : TrackAsset
{
    public override Playable CreateTrackMixer(PlayableGraph graph, SceneObject owner, int inputCount) =>
        Playable.Create<LightControlMixerBehaviour>(graph, inputCount);

    public override void GatherProperties(PlayableDirector director) => base.GatherProperties(director);
}

public class LightControlClip : PlayableAsset
{
    public LightControlBehaviour template = new();

    public override ClipCaps clipCaps => ClipCaps.Blending;

    public override Playable CreatePlayable(PlayableGraph graph, SceneObject owner) => Playable.Create(graph, template);
}

public class LightControlBehaviour : PlayableBehaviour
{
    public Color color = Color.White;
    public float intensity = 1f;
    public float bounceIntensity = 1f;
    public float range = 10f;
}

/// <summary>The weighted blend over the light found at the first processed frame, which it writes back when destroyed.</summary>
public class LightControlMixerBehaviour : PlayableBehaviour
{
    private Color m_DefaultColor;
    private float m_DefaultIntensity;
    private float m_DefaultBounceIntensity;
    private float m_DefaultRange;
    private Light? m_TrackBinding;
    /// <summary>
    /// Guards the capture of the defaults: reading them again on a later frame would take blended
    /// values for the light's own.
    /// </summary>
    private bool m_FirstFrameHappened;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        // Kept in a field because OnPlayableDestroy is given no player data and still needs the
        // light.
        m_TrackBinding = playerData as Light;
        if (m_TrackBinding == null || !m_TrackBinding.IsAlive) return;
        if (!m_FirstFrameHappened)
        {
            m_DefaultColor = m_TrackBinding.Color;
            m_DefaultIntensity = m_TrackBinding.Intensity;
            m_DefaultBounceIntensity = m_TrackBinding.BounceIntensity;
            m_DefaultRange = m_TrackBinding.Range;
            m_FirstFrameHappened = true;
        }
        float r = 0f, g = 0f, b = 0f, a = 0f, intensity = 0f, bounce = 0f, range = 0f, total = 0f;
        int count = playable.GetInputCount();
        for (int i = 0; i < count; i++)
        {
            float w = playable.GetInputWeight(i);
            var input = playable.GetInput(i)?.GetBehaviour<LightControlBehaviour>();
            // A skipped input adds nothing to total either, so its share of the weight falls to
            // the defaults.
            if (input == null) continue;
            r += input.color.R * w;
            g += input.color.G * w;
            b += input.color.B * w;
            a += input.color.A * w;
            intensity += input.intensity * w;
            bounce += input.bounceIntensity * w;
            range += input.range * w;
            total += w;
        }
        // The share left to the defaults. With a default intensity of 1 and one clip of intensity
        // 3 at weight 0.25, rest is 0.75 and the light gets 0.75 + 0.75 = 1.5; with no active
        // clip, rest is 1 and the light shows its defaults.
        float rest = 1f - total;
        m_TrackBinding.Color = new Color(r + m_DefaultColor.R * rest, g + m_DefaultColor.G * rest, b + m_DefaultColor.B * rest, a + m_DefaultColor.A * rest);
        m_TrackBinding.Intensity = intensity + m_DefaultIntensity * rest;
        m_TrackBinding.BounceIntensity = bounce + m_DefaultBounceIntensity * rest;
        m_TrackBinding.Range = range + m_DefaultRange * rest;
    }

    public override void OnPlayableDestroy(Playable playable)
    {
        m_FirstFrameHappened = false;
        // The binding is still null if no frame was processed, which keeps the never-captured
        // defaults from being written to a light.
        if (m_TrackBinding == null || !m_TrackBinding.IsAlive) return;
        m_TrackBinding.Color = m_DefaultColor;
        m_TrackBinding.Intensity = m_DefaultIntensity;
        m_TrackBinding.BounceIntensity = m_DefaultBounceIntensity;
        m_TrackBinding.Range = m_DefaultRange;
    }
}
