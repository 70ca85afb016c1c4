/*
 * Points a named animation track at an animator on a camera for as long as a clip plays. Building
 * the graph finds the track on the owner's director and takes over a camera already bound to it,
 * if there is one. Entering the clip settles the camera, finds or adds the animator and writes it
 * as the track's binding. Leaving it uses the two flags recorded on entry to decide what to undo;
 * the track's binding itself is not written again on exit.
 */
using Engine;
using Engine.Rendering;
using FrameWork;
using Platform.Timeline;

namespace Timeline;

/// <summary>Finds a camera when its clip starts and makes an animator on it the bound object of a named animation track.</summary>
public class TLCameraBinder : PlayableAsset
{
    /// <summary>
    /// Scratch list shared by all builds; it is cleared before CreatePlayable returns so that it
    /// keeps no tracks alive.
    /// </summary>
    private static readonly List<AnimationTrack> _tracks = new();

    private string _cameraPath = string.Empty;
#pragma warning disable CS0649 // set by the timeline's text
    /// <summary>
    /// Consulted only when no live camera is known on entry; a camera taken from the track's
    /// binding comes first.
    /// </summary>
    private CameraBindType _cameraType;
#pragma warning restore CS0649
    private string _bindTrackName = string.Empty;

    public override Playable CreatePlayable(PlayableGraph graph, SceneObject owner)
    {
        var behaviour = new TLCameraPlayable
        {
            director = owner.GetComponent<PlayableDirector>(),
            cameraPath = _cameraPath,
            cameraType = _cameraType,
        };
        var playable = Playable.CreateWith(graph, behaviour);
        behaviour.director.GetTracks(_tracks);
        foreach (var t in _tracks)
            if (t.Name == _bindTrackName)
            {
                behaviour.track = t;
                // The first track with the name wins; later ones of the same name are ignored.
                break;
            }
        // A missing track is only logged: the playable still runs and puts an animator on its
        // camera, but binds it to nothing. A binding that is no Camera casts to null, which makes
        // the behaviour search on entry.
        if (behaviour.track == null) Log.Error("轨道绑定失败,没有找到名称为: " + _bindTrackName + "的轨道");
        else behaviour.camera = behaviour.director!.GetGenericBinding(behaviour.track) as Camera;
        _tracks.Clear();
        return playable;
    }
}

/// <summary>
/// Binds at every entry into its clip and, when the clip is left, takes back only what it added
/// (an animator it put on the camera; a camera it searched for).
/// </summary>
public class TLCameraPlayable : PlayableBehaviour
{
    public string cameraPath = string.Empty;
    public CameraBindType cameraType;
    public Camera? camera;
    /// <summary>
    /// True when the animator was there before this entry, so leaving the clip must not destroy it.
    /// </summary>
    private bool _hasDefaultAnimator;
    private bool _hasDefaultCamera;
    public PlayableDirector? director;
    public AnimationTrack? track;
    /// <summary>
    /// Also marks that an entry is in progress: set on a successful entry, cleared on exit. An
    /// entry that finds no camera leaves it null, so the next play call tries again.
    /// </summary>
    private Animator? _animator;

    public override void OnBehaviourPlay(Playable playable, FrameData info)
    {
        // A resume of the graph plays again inside the clip: the animator this clip bound is still
        // the track's, and taking it as the default would keep it for ever.
        if (_animator.Alive()) return;
        // Tests for a live camera, not just a non-null one, so a camera destroyed since the last
        // entry is searched for again.
        _hasDefaultCamera = camera.Alive();
        if (!_hasDefaultCamera)
        {
            camera = null;
            switch (cameraType)
            {
                case CameraBindType.MainCamera:
                case CameraBindType.BattleCamera:
                    camera = Camera.Main ?? FirstCamera(c => c.SceneObject.CompareTag(Camera.MainCameraTag));
                    break;
                case CameraBindType.CustomCamera:
                    if (string.IsNullOrEmpty(cameraPath))
                    {
                        Log.Error("自定义相机没有配置相机路径");
                        return;
                    }
                    var found = SceneObject.Find(cameraPath);
                    if (found == null)
                    {
                        Log.Error("自定义相机没有配置正确的相机路径" + cameraPath);
                        return;
                    }
                    camera = found.GetComponent<Camera>();
                    break;
                case CameraBindType.UICamera:
                    camera = Camera.Main;
                    // The layer search runs only with no main camera and no UI manager instance;
                    // otherwise the camera can stay null and the entry binds nothing.
                    if (camera == null && !SingletonObject<UIManager>.HasInstance())
                        camera = FirstCamera(c => c.SceneObject.Layer == NodeBase.layerUI);
                    break;
            }
        }
        if (camera == null) return;
        // An animator already bound to the track is kept, even if it sits on another node than the
        // camera.
        if (track != null && director.Alive() && director!.GetGenericBinding(track) is Animator bound && bound.IsAlive)
        {
            _animator = bound;
            _hasDefaultAnimator = true;
        }
        else
        {
            _animator = camera.SceneObject.GetComponent<Animator>();
            // The flag must be taken before the next line fills the field, or an added animator
            // would pass for an existing one and survive the exit.
            _hasDefaultAnimator = _animator != null;
            _animator ??= camera.SceneObject.AddComponent<Animator>();
        }
        if (track != null && director.Alive()) director!.SetGenericBinding(track, _animator);
    }

    public override void OnBehaviourPause(Playable playable, FrameData info)
    {
        // Both the effective state and the playable's own state must be paused; any other pause
        // call leaves the animator and camera in place.
        if (info.EffectivePlayState != PlayState.Paused || playable.GetPlayState() != PlayState.Paused) return;
        if (_animator != null)
        {
            if (!_hasDefaultAnimator && _animator.IsAlive) EngineObject.Destroy(_animator);
            _animator = null;
        }
        // A camera that was searched for is forgotten, so the next entry searches anew.
        if (!_hasDefaultCamera) camera = null;
    }

    private static Camera? FirstCamera(Func<Camera, bool> match)
    {
        foreach (var c in Camera.AllCameras)
            if (c.Enabled && match(c)) return c;
        return null;
    }
}
