using Engine;
using FrameWork;
using Timeline;

namespace Game.Demos;

/// <summary>
/// The timeline screen: a timeline built from a template plays on UI stand-ins and a small scene. A
/// hero square glides along the harmonic curve and pulses on its trigger, an effect appears at the
/// hero, follows it and disappears at its close time, a light swatch brightens, the camera cuts from
/// a wide to a close shot with a blend, a text clip rewrites the scene's 3D text, a pause clip holds
/// the timeline at 3 s for a moment, and the screen fades to black at the end; the status line shows
/// the timeline time and the battle and engine time scales, the bar the time.
/// </summary>
public sealed class TimelineDemoScreen : IDemoScreen
{
    public const string Name = "timeline";

    public IReadOnlyList<string> Names { get; } = new[] { Name };

    public Task Open(string name)
    {
        DemoStage.Clear();
        var root = new SceneObject(TimelineDemoTemplate.ScreenRootName);
        var instance = TimelineDemoTemplate.Build().Instantiate();
        var player = TimelinePlayer.Create(instance, root.Transform);
        if (player == null)
        {
            Log.Error("timeline demo: the template has no director");
            return Task.CompletedTask;
        }
        BindLightByBinder(player);
        var brain = TimelineDemoScene.Build(root.Transform, player.director!);
        root.AddComponent<TimelineDemoDriver>().Begin(player, brain);
        return Task.CompletedTask;
    }

    /// <summary>The light track is bound when the binder clip starts, from the director's data store.</summary>
    private static void BindLightByBinder(TimelinePlayer player)
    {
        var director = player.director!;
        var store = director.SceneObject.GetComponent<DirectorDataStore>()!;
        store.allBinders.Add(new TLBinder
        {
            playableType = EBinderPlayable.TimelineTrack,
            bindTo = director.GetTrack<LightControlTrack>(),
            targetType = BindTargetType.Selected,
            binderTarget = director.Transform.Find("Stage/Swatch")!.SceneObject,
        });
    }
}
