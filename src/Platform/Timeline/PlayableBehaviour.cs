using System.Collections;
using Engine;

namespace Platform.Timeline;

/// <summary>
/// The code behind a playable. Clip classes keep one as their authored template; each graph build
/// gives every clip playable its own copy (<see cref="CopyTemplate"/>). The graph calls the hooks in
/// the order docs/platform.md fixes ("The playable graph"); an exception from a hook is logged and the graph goes on.
/// </summary>
[Record]
public abstract class PlayableBehaviour
{
    public virtual void OnGraphStart(Playable playable) { }
    public virtual void OnGraphStop(Playable playable) { }
    public virtual void OnPlayableCreate(Playable playable) { }
    public virtual void OnPlayableDestroy(Playable playable) { }
    public virtual void OnBehaviourPlay(Playable playable, FrameData info) { }
    public virtual void OnBehaviourPause(Playable playable, FrameData info) { }
    public virtual void PrepareFrame(Playable playable, FrameData info) { }

    /// <param name="playerData">The track's bound object at that moment (null for unbound tracks).</param>
    public virtual void ProcessFrame(Playable playable, FrameData info, object? playerData) { }

    /// <summary>A copy of this behaviour whose lists and arrays are its own (their items are shared).</summary>
    public PlayableBehaviour CopyTemplate()
    {
        var copy = (PlayableBehaviour)MemberwiseClone();
        foreach (var f in Records.FieldsOf(GetType()))
        {
            switch (f.GetValue(this))
            {
                case Array array:
                    f.SetValue(copy, array.Clone());
                    break;
                case IList list when list.GetType().IsGenericType && list.GetType().GetGenericTypeDefinition() == typeof(List<>):
                    var own = (IList)Activator.CreateInstance(list.GetType())!;
                    foreach (var item in list) own.Add(item);
                    f.SetValue(copy, own);
                    break;
            }
        }
        return copy;
    }
}

/// <summary>A behaviour that does nothing: mixers of tracks whose clips act by themselves.</summary>
public sealed class EmptyBehaviour : PlayableBehaviour { }
