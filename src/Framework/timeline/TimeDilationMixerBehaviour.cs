using FrameWork;
using Platform.Timeline;

namespace Timeline;

/// <summary>
/// Writes the weighted blend of its clips' scales over the engine time scale found at creation, to
/// the battle scale, the engine scale or both (the first clip's type decides), and puts that base
/// back when the graph pauses or stops and when it is destroyed.
/// </summary>
public class TimeDilationMixerBehaviour : PlayableBehaviour
{
    private const string MixedTypes = "TimeDilationBehaviour clip {0} 时间缩放类型不一致（第一个为{1}）";

    /// <summary>The engine time scale a time-dilation mixer wrote last.</summary>
    public static float editorScale = 1f;

    private float m_OldTimeScale = 1f;
    private TimeDilationType dilationType = TimeDilationType.BattleTime;

    private void FlushDilation(Playable playable)
    {
        bool found = false;
        int count = playable.GetInputCount();
        for (int i = 0; i < count; i++)
        {
            var input = playable.GetInput(i)?.GetBehaviour<TimeDilationBehaviour>();
            if (input == null) continue;
            if (!found)
            {
                dilationType = input.dilationType;
                found = true;
            }
            else if (input.dilationType != dilationType)
            {
                Engine.Log.Error(string.Format(MixedTypes, i, dilationType));
            }
        }
    }

    public override void OnPlayableCreate(Playable playable)
    {
        FlushDilation(playable);
        m_OldTimeScale = Engine.Time.TimeScale;
    }

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        float sum = 0f, total = 0f;
        int count = playable.GetInputCount();
        for (int i = 0; i < count; i++)
        {
            var input = playable.GetInput(i)?.GetBehaviour<TimeDilationBehaviour>();
            if (input == null) continue;
            float w = playable.GetInputWeight(i);
            sum += w * input.timeScale;
            total += w;
        }
        Write(sum + (1f - total) * m_OldTimeScale);
    }

    public override void OnBehaviourPause(Playable playable, FrameData info)
    {
        base.OnBehaviourPause(playable, info);
        if (info.EffectivePlayState == PlayState.Paused) Write(m_OldTimeScale);
    }

    public override void OnPlayableDestroy(Playable playable) => Write(m_OldTimeScale);

    private void Write(float scale)
    {
        if (dilationType != TimeDilationType.GameTime) BattleTime.timeScale = scale;
        if (dilationType == TimeDilationType.BattleTime) return;
        // The engine refuses a negative or NaN scale; a blend can give one only from such clip values.
        // editorScale reports what the engine runs at, so a refused scale leaves it too.
        if (scale >= 0f)
        {
            Engine.Time.TimeScale = scale;
            editorScale = scale;
        }
        else
        {
            Engine.Log.Error($"time dilation: engine time scale {scale} refused");
        }
    }

    internal static void ResetStatics() => editorScale = 1f;
}
