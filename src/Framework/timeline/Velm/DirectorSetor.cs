/*
 * Drives the scene side of a PlayableDirector on the same object. OnCreate turns the child cameras
 * off and finds the director, and OnStart subscribes one of two stop handlers, chosen by
 * bStopDestroy. Callers bind heroes or tween objects in between and start playback, for instance
 * through EnableCam. When the director stops, OnStopped first undoes the table bindings, then
 * restores the camera and, if asked, destroys the object through a short timer. Bind and unbind
 * tables share one indexing, defined by TableOutputs.
 */
using Engine;
using Engine.Rendering;
using FrameWork;
using Platform.Timeline;
using Timeline;

namespace Velm;

/// <summary>
/// Prepares an instantiated battle timeline for its scene: binds heroes to its tracks by table, gives
/// tween clips their objects, switches the timeline's own cameras, and when the director stops
/// unbinds, re-enables the camera the game named and destroys the timeline object.
/// </summary>
public class DirectorSetor : Script
{
    private const float DestroyDelay = 0.001f;

    private PlayableDirector? _qPlayableDirector;
    /// <summary>
    /// Handle of the pending destroy timer; 0 means none is running.
    /// </summary>
    private int _nTimerHandle;
    private bool _bAddedDelegate;
    /// <summary>
    /// Read once, in OnStart, to choose the stop handler; a later change has no effect on that
    /// choice.
    /// </summary>
    public bool bStopDestroy = true;
    public Camera? pRevertCam;
    public bool bReParent = true;
    /// <summary>
    /// Unbind table, parallel to TableOutputs: a non-zero entry releases the track at that index.
    /// Null means there is nothing to release on stop.
    /// </summary>
    private List<int>? _listBind;

    public PlayableDirector? GetPD() => _qPlayableDirector;

    protected override void OnCreate()
    {
        // Keeps the timeline's cameras from rendering until EnableCam switches them on.
        EnableCam(false, false);
        _qPlayableDirector = GetComponent<PlayableDirector>();
    }

    protected override void OnStart()
    {
        if (_bAddedDelegate) return;
        if (_qPlayableDirector == null)
        {
            Log.Info("pd null");
            return;
        }
        _bAddedDelegate = true;
        if (bStopDestroy) _qPlayableDirector.Stopped += DestroyPdObj;
        else _qPlayableDirector.Stopped += StopBrocast;
    }

    protected override void OnDestroy() => _qPlayableDirector = null;

    public void EnableCam(bool bEnabled, bool bPlay)
    {
        // Covers the cameras on this object and below it, all set to the same state; playback
        // starts only when enabling with bPlay and a live director.
        foreach (var camera in SceneObject.GetComponentsInChildren<Camera>()) camera.Enabled = bEnabled;
        if (bEnabled && bPlay && _qPlayableDirector.Alive()) _qPlayableDirector!.Play();
    }

    private void StopBrocast(PlayableDirector director) => OnStopped(false);

    private void DestroyPdObj(PlayableDirector director) => OnStopped(true);

    private void OnStopped(bool destroy)
    {
        // Must come before the destroy timer is started: unbinding moves bound components out from
        // under the timeline, so they are not destroyed with it.
        if (_listBind != null) TblHeroUnBind();
        // Without a camera to return to, the work ends here and no destroy timer is started.
        if (pRevertCam == null) return;
        ResetCam();
        // A timer still pending from an earlier stop is replaced, so at most one is tracked.
        if (_nTimerHandle != 0)
        {
            TimeManager.StopTimer(_nTimerHandle);
            _nTimerHandle = 0;
        }
        if (destroy) _nTimerHandle = TimeManager.StartTimer(DestroyDelay, OnDestroyTimer);
    }

    private void OnDestroyTimer()
    {
        if (_qPlayableDirector.Alive())
        {
            EngineObject.Destroy(_qPlayableDirector!.SceneObject);
            _qPlayableDirector = null;
        }
        if (_nTimerHandle != 0)
        {
            TimeManager.StopTimer(_nTimerHandle);
            _nTimerHandle = 0;
        }
    }

    public void ResetCam()
    {
        if (pRevertCam == null) return;
        pRevertCam.Enabled = true;
        pRevertCam.SceneObject.SetActive(true);
        // Dropping the reference makes the restore happen once per assigned camera; further calls
        // return at the check above.
        pRevertCam = null;
    }

    public void BindTween(SceneObject? goSource, SceneObject? goTar)
    {
        var director = _qPlayableDirector;
        var outputs = director.Alive() ? director!.PlayableAsset?.Outputs : null;
        if (outputs == null) return;
        foreach (var output in outputs)
        {
            // Compares the exact type, so a track class derived from TransformTweenTrack is passed
            // over.
            if (output.SourceObject?.GetType() != typeof(TransformTweenTrack)) continue;
            try
            {
                foreach (var clip in ((TransformTweenTrack)output.SourceObject).GetClips())
                {
                    var tween = (TransformTweenClip)clip.Asset!;
                    // The values go into the director, not the clip. The clip looks them up in
                    // CreatePlayable, so this has to run before the graph is built, and a clip
                    // holding a list of two or more objects ignores them.
                    director!.SetReferenceValue(tween.startLocation.ExposedName, goSource);
                    director.SetReferenceValue(tween.endLocation.ExposedName, goTar);
                }
            }
            catch (Exception e)
            {
                Log.Error(e.ToString());
            }
        }
    }

    public void BindGOs(SceneObject?[]? goTars)
    {
        var outputs = _qPlayableDirector.Alive() ? _qPlayableDirector!.PlayableAsset?.Outputs : null;
        if (outputs == null) return;
        foreach (var output in outputs)
        {
            if (output.SourceObject is not (ITimelineBind and TrackAsset track)) continue;
            try
            {
                // The clips share the one array passed in. A clip that takes no list throws, which
                // is logged and ends this track's loop; clips already visited keep the list and
                // the next track is still handled.
                foreach (var clip in track.GetClips())
                {
                    if (clip.Asset is not ITimelineGoList list)
                        throw new InvalidCastException($"clip {clip.DisplayName} of track {track.Name} takes no object list");
                    list.ListGoTars = goTars;
                }
            }
            catch (Exception e)
            {
                Log.Error(e.ToString());
            }
        }
    }

    public bool NeedHeroBind()
    {
        if (!HasDirector()) return false;
        // Walks the raw outputs rather than TableOutputs, so a typed marker track counts here as
        // well.
        foreach (var output in _qPlayableDirector!.PlayableAsset?.Outputs ?? Array.Empty<TrackOutput>())
            if (output.OutputType != null && _qPlayableDirector.GetGenericBinding(output.SourceObject) == null) return true;
        return false;
    }

    public bool SetHeroBind(SceneObject amtRef)
    {
        if (!HasDirector()) return false;
        foreach (var output in _qPlayableDirector!.PlayableAsset?.Outputs ?? Array.Empty<TrackOutput>())
        {
            // Takes the first typed output that has no binding yet and stops, so repeated calls
            // fill the empty tracks in output order.
            if (output.OutputType == null || _qPlayableDirector.GetGenericBinding(output.SourceObject) != null) continue;
            _qPlayableDirector.SetGenericBinding(output.SourceObject, BindingOf(amtRef, output.OutputType));
            return true;
        }
        return false;
    }

    /// <summary>
    /// Binds amtRef to the tracks whose table entry equals nVar. With nIdArray { 1, 2, 1 } and nVar
    /// 1, table outputs 0 and 2 are bound and output 1 is left alone. Returns false when no entry
    /// matched.
    /// </summary>
    public bool TblHeroBind(SceneObject amtRef, int[] nIdArray, int nVar)
    {
        if (!HasDirector()) return false;
        bool bound = false;
        int index = 0;
        foreach (var output in TableOutputs())
        {
            // Outputs beyond the end of the table are left untouched.
            if (index >= nIdArray.Length) break;
            if (nIdArray[index++] != nVar) continue;
            // An existing binding is just reported; the next line overwrites it.
            if (_qPlayableDirector!.GetGenericBinding(output.SourceObject) != null) Log.Info("替换的track请不要塞东西!");
            _qPlayableDirector.SetGenericBinding(output.SourceObject, BindingOf(amtRef, output.OutputType!));
            bound = true;
        }
        return bound;
    }

    /// <summary>
    /// Copies the array, so the caller may reuse it. The table stays in force until
    /// EmptyTblHeroUnBind or another call here.
    /// </summary>
    public void SetTblHeroUnBind(int[] nIdArray) => _listBind = new List<int>(nIdArray);

    public void EmptyTblHeroUnBind() => _listBind = null;

    public void TblHeroUnBind()
    {
        if (!HasDirector()) return;
        if (_listBind == null)
        {
            Log.Info("pd null 3");
            return;
        }
        int index = 0;
        foreach (var output in TableOutputs())
        {
            if (index >= _listBind.Count) break;
            if (_listBind[index++] == 0) continue;
            // Read before clearing, because the component is still needed below to detach its
            // transform.
            var current = _qPlayableDirector!.GetGenericBinding(output.SourceObject);
            _qPlayableDirector.ClearGenericBinding(output.SourceObject);
            // A whole object bound to a track is left where it is: only components are detached.
            if (bReParent && current is Component component && component.IsAlive) component.Transform.SetParent(null);
        }
    }

    public void DoUnBind()
    {
        if (_listBind != null) TblHeroUnBind();
    }

    private bool HasDirector()
    {
        if (_qPlayableDirector.Alive()) return true;
        Log.Info("pd null 2");
        return false;
    }

    /// <summary>The typed outputs the tables index, the marker track's left out.</summary>
    private IEnumerable<TrackOutput> TableOutputs()
    {
        // Yields the outputs that table indices count. Untyped outputs and the first marker track
        // take no index: for marker, untyped, A, B the table's entry 0 is A and entry 1 is B.
        // Callers check HasDirector first, since the director is used here without a test.
        bool markerSkipped = false;
        foreach (var output in _qPlayableDirector!.PlayableAsset?.Outputs ?? Array.Empty<TrackOutput>())
        {
            if (output.OutputType == null) continue;
            if (!markerSkipped && output.StreamName == MarkerTrack.StreamName && output.SourceObject is MarkerTrack)
            {
                markerSkipped = true;
                continue;
            }
            yield return output;
        }
    }

    /// <summary>
    /// A track typed for a whole object gets amtRef itself; other types get the first matching
    /// component, or null if there is none.
    /// </summary>
    private static EngineObject? BindingOf(SceneObject amtRef, Type outputType) =>
        outputType == typeof(SceneObject) ? amtRef : FirstInChildren(amtRef, outputType);

    /// <summary>
    /// Depth-first search in which an object's own component wins over its children's. A child
    /// inactive in the hierarchy is skipped with all below it, while the root is searched even if
    /// inactive.
    /// </summary>
    private static Component? FirstInChildren(SceneObject root, Type type)
    {
        var own = root.GetComponent(type);
        if (own != null) return own;
        foreach (var child in root.Transform.Children)
        {
            if (!child.SceneObject.ActiveInHierarchy) continue;
            var found = FirstInChildren(child.SceneObject, type);
            if (found != null) return found;
        }
        return null;
    }
}
