/*
 * Runs one lifecycle hook on a playable's behaviour and logs what it throws, so the caller's loop
 * still reaches the next playable. A null behaviour is skipped. Play state is the callers' job.
 */
using Engine;

namespace Platform.Timeline;

// One guard per hook, written out so that an evaluation allocates nothing.
public sealed partial class PlayableGraph
{
    /// <summary>
    /// During a build this waits until all tracks exist; a playable added later gets it at once.
    /// </summary>
    private static void CallCreate(Playable p)
    {
        var b = p.Behaviour;
        if (b == null) return;
        try { b.OnPlayableCreate(p); }
        catch (Exception e) { Log.Exception(e); }
    }

    private static void CallDestroy(Playable p)
    {
        var b = p.Behaviour;
        if (b == null) return;
        try { b.OnPlayableDestroy(p); }
        catch (Exception e) { Log.Exception(e); }
    }

    private static void CallGraphStart(Playable p)
    {
        var b = p.Behaviour;
        if (b == null) return;
        try { b.OnGraphStart(p); }
        catch (Exception e) { Log.Exception(e); }
    }

    private static void CallGraphStop(Playable p)
    {
        var b = p.Behaviour;
        if (b == null) return;
        try { b.OnGraphStop(p); }
        catch (Exception e) { Log.Exception(e); }
    }

    private static void CallPlay(Playable p, FrameData info)
    {
        var b = p.Behaviour;
        if (b == null) return;
        try { b.OnBehaviourPlay(p, info); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>
    /// A clip being left is already Paused here, whereas a graph pause keeps it Playing so Resume
    /// can find it.
    /// </summary>
    private static void CallPause(Playable p, FrameData info)
    {
        var b = p.Behaviour;
        if (b == null) return;
        try { b.OnBehaviourPause(p, info); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>
    /// Gives an ending clip one last prepare at weight 0, since the regular pass holds only active
    /// clips.
    /// </summary>
    private static void CallPrepare(Playable p, FrameData info)
    {
        var b = p.Behaviour;
        if (b == null) return;
        try { b.PrepareFrame(p, info); }
        catch (Exception e) { Log.Exception(e); }
    }
}
