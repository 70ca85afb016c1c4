using System.Globalization;
using Engine;
using Platform.CameraRig;
using Engine.UI;
using FrameWork;
using Platform.Timeline;
using Timeline;

namespace Game.Demos;

/// <summary>
/// Steps the demo timeline by a fixed 1/30 s a frame (so a frame count gives a timeline time),
/// holds at its end, resumes it some frames after its pause clip, moves the camera brain by the same
/// steps (so a blend follows the timeline's time), and shows what the tracks drove that has no
/// picture of its own: the light as a swatch, time and scales.
/// </summary>
public sealed class TimelineDemoDriver : Script
{
    public const float Step = 1f / 30f;
    public const int PauseFrames = 15;

    [Transient] private TimelinePlayer? _player;
    [Transient] private Animator? _hero;
    [Transient] private Light? _light;
    [Transient] private Image? _swatch;
    [Transient] private CameraBrain? _brain;
    [Transient] private Text? _status;
    [Transient] private RectTransform? _bar;
    [Transient] private int _pausedFrames = -1;
    [Transient] private Action<PlayableDirector>? _onPause;

    public void Begin(TimelinePlayer player, CameraBrain? brain)
    {
        _player = player;
        _brain = brain;
        var stage = player.gameObject!.Transform.Find("Stage")!;
        _hero = stage.Find("Hero")!.SceneObject.GetComponent<Animator>();
        _light = stage.Find("Swatch")!.SceneObject.GetComponent<Light>();
        _swatch = stage.Find("Swatch")!.SceneObject.GetComponent<Image>();
        var hud = player.gameObject.Transform.Find("Hud")!;
        _status = hud.Find("Status")!.SceneObject.GetComponent<Text>();
        _bar = (RectTransform)hud.Find("Bar")!;
        // The hero's pulse follows the timeline's clock, not the frame's.
        if (_hero != null) _hero.Enabled = false;
        _onPause = director =>
        {
            if (director == _player?.director) _pausedFrames = 0;
        };
        PauseTimelinePlayable.onPause += _onPause;
        player.Play();
        Show();
    }

    protected override void OnUpdate()
    {
        var director = _player?.director;
        if (director == null || !director.IsAlive) return;
        if (_pausedFrames >= 0 && ++_pausedFrames > PauseFrames)
        {
            _pausedFrames = -1;
            director.Resume();
        }
        float step = (float)Math.Min(Step, Math.Max(0d, TimelineDemoTemplate.Duration - director.Time));
        if (_pausedFrames < 0 && step > 0f)
        {
            _player!.Update(step);
            _hero?.Advance(step);
            _brain?.ManualUpdate(step);
        }
        Show();
    }

    protected override void OnDestroy()
    {
        if (_onPause != null) PauseTimelinePlayable.onPause -= _onPause;
    }

    private void Show()
    {
        var director = _player!.director!;
        double time = director.Time;
        if (_light != null && _swatch != null)
        {
            float k = Math.Clamp(_light.Intensity / TimelineDemoTemplate.SwatchIntensity, 0f, 1f);
            _swatch.Color = new Color(_light.Color.R * k, _light.Color.G * k, _light.Color.B * k, 1f);
        }
        if (_status != null)
            _status.Value = string.Format(CultureInfo.InvariantCulture, "timeline {0:F2} s{1}   battle x{2:F2}   engine x{3:F2}",
                time, director.State == PlayState.Paused ? " (paused)" : "", BattleTime.timeScale, Time.TimeScale);
        if (_bar != null) _bar.SizeDelta = new System.Numerics.Vector2((float)(time / TimelineDemoTemplate.Duration) * TimelineDemoTemplate.BarLength, _bar.SizeDelta.Y);
    }
}
