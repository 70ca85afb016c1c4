/*
 * Fades a UI image between its own colour and the colours of timeline clips. The track creates the
 * mixer, and each clip supplies a ScreenFaderBehaviour that carries just a colour. ProcessFrame
 * weighs those colours, fills the remaining weight with the image's default colour and writes the
 * result. The default is read once, before the first write, and OnPlayableDestroy restores it.
 */
using Engine;
using Engine.UI;
using Platform.Timeline;

namespace Timeline;

/// <summary>Blends the colour of a bound UI image (a full-screen fade when the image covers the screen).</summary>
[TrackColor(0.875f, 0.5944853f, 0.1737132f)]
[TrackClipType(typeof(ScreenFaderClip))]
[TrackBindingType(typeof(Image))]
public class ScreenFaderTrack : TrackAsset
{
    public override Playable CreateTrackMixer(PlayableGraph graph, SceneObject owner, int inputCount) =>
        Playable.Create<ScreenFaderMixerBehaviour>(graph, inputCount);

    public override void GatherProperties(PlayableDirector director) => base.GatherProperties(director);
}

public class ScreenFaderClip : PlayableAsset
{
    public ScreenFaderBehaviour template = new();

    public override ClipCaps clipCaps => ClipCaps.Blending;

    public override Playable CreatePlayable(PlayableGraph graph, SceneObject owner) => Playable.Create(graph, template);
}

public class ScreenFaderBehaviour : PlayableBehaviour
{
    public Color color = Color.Black;
}

/// <summary>The weighted blend over the image's colour found at the first processed frame, written back when destroyed.</summary>
public class ScreenFaderMixerBehaviour : PlayableBehaviour
{
    private Color m_DefaultColor;
    private Image? m_TrackBinding;
    private bool m_FirstFrameHappened;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        m_TrackBinding = playerData as Image;
        if (m_TrackBinding == null || !m_TrackBinding.IsAlive) return;
        // Runs once per playable life; a later read would take an already faded colour for the
        // image's own.
        if (!m_FirstFrameHappened)
        {
            m_DefaultColor = m_TrackBinding.Color;
            m_FirstFrameHappened = true;
        }
        float r = 0f, g = 0f, b = 0f, a = 0f, total = 0f;
        int count = playable.GetInputCount();
        for (int i = 0; i < count; i++)
        {
            float w = playable.GetInputWeight(i);
            var input = playable.GetInput(i)?.GetBehaviour<ScreenFaderBehaviour>();
            // Leaves total unchanged as well, so the weight of an input without this behaviour
            // goes to the default colour.
            if (input == null) continue;
            r += input.color.R * w;
            g += input.color.G * w;
            b += input.color.B * w;
            a += input.color.A * w;
            total += w;
        }
        // For a white image and one black clip at weight 0.25, rest is 0.75 and red becomes 0 + 1
        // * 0.75 = 0.75; at full weight rest is 0 and the clip's colour stands alone. Alpha is
        // blended the same way.
        float rest = 1f - total;
        m_TrackBinding.Color = new Color(r + m_DefaultColor.R * rest, g + m_DefaultColor.G * rest, b + m_DefaultColor.B * rest, a + m_DefaultColor.A * rest);
    }

    public override void OnPlayableDestroy(Playable playable)
    {
        m_FirstFrameHappened = false;
        // With no frame processed the binding is null, so an unread default is not written.
        if (m_TrackBinding != null && m_TrackBinding.IsAlive) m_TrackBinding.Color = m_DefaultColor;
    }
}
