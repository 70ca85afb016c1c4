/*
 * Keeps one full-screen object behind the top of a stack of masked windows. SetAtBottomOf pushes
 * an entry and Mask applies it. Mask also hooks MoveNext to the window's onDisabled, so a hidden
 * window pops its entry and Mask runs again for the one below, or the mask is hidden. Masking
 * moves a window to a front z and to the UIFront layer, and the entry keeps the old values for
 * putting it back. The shown entry exists twice, as a struct in _current and in _maskHistory, so a
 * change must reach both. Update drives the fade and shows the live blur once its shot is done.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game;
using NativeApp;

namespace FrameWork;

/// <summary>
/// The one full-screen mask window directly behind the topmost modal window: it takes the pointer,
/// tints or blurs what lies below, fades in, and reports clicks to the masked window. Masked
/// windows form a stack; when the top one goes away the mask falls back to the one below, or hides.
/// </summary>
public sealed class UIGlobalMask : UIBase
{
    /// <summary>One masked window and what it asked for.</summary>
    public struct MaskHistory : IEquatable<MaskHistory>
    {
        public UIBase? ui;
        public BlockMaskParam.OnClickGlobalMask? action;
        public Color color;
        public MaskColorState colorState;
        public bool closeMaskOnClick;
        /// <summary>
        /// The window's layer when it was pushed, put back when it leaves the mask.
        /// </summary>
        public int layer;
        public float fadeTime;
        /// <summary>
        /// The window's local z before masking. It is zero at the push, and Mask fills it in.
        /// </summary>
        public float originZ;

        /// <summary>
        /// Doubles as the idle state: the null ui matches no window, and Alpha leads
        /// UpdateBlurFeature to the plain tint.
        /// </summary>
        public static readonly MaskHistory none = new()
        {
            ui = null, action = null, color = Color.White, colorState = MaskColorState.Alpha,
            closeMaskOnClick = true, layer = 0, fadeTime = 0, originZ = 0,
        };

        /// <summary>
        /// IndexOf finds entries through this, so a copy matches only while all eight fields agree,
        /// originZ included.
        /// </summary>
        public readonly bool Equals(MaskHistory o) =>
            ui == o.ui && Equals(action, o.action) && color == o.color && colorState == o.colorState &&
            closeMaskOnClick == o.closeMaskOnClick && layer == o.layer && fadeTime.Equals(o.fadeTime) && originZ.Equals(o.originZ);

        public override readonly bool Equals(object? obj) => obj is MaskHistory o && Equals(o);

        /// <summary>
        /// Leaves out action and closeMaskOnClick, which is allowed: equal entries still hash
        /// alike, and entries differing only there merely collide.
        /// </summary>
        public override readonly int GetHashCode() => HashCode.Combine(ui, color, colorState, layer, fadeTime, originZ);
    }

    public static string uiName = "UICommon/Constant/GlobalMask";
    private const string GlassFeatureName = "GlassBlurRenderPassFeature";
    public const float maskZ = -10f;

    /// <summary>
    /// White until Awake finds an image and takes over its color.
    /// </summary>
    private static Color _defaultColor = Color.White;
    /// <summary>
    /// Looked up once, when the type is initialized. A negative value means no such layer, which
    /// Awake and UpdateBlurFeature test for. It must stay above the next field, whose initializer
    /// reads it.
    /// </summary>
    private static readonly int _uiFrontLayer = FrontLayer();
    private static readonly int _uiFrontLayerMask = 1 << (_uiFrontLayer & 31);

    private Image? _image;
    private Material? _material;
    /// <summary>
    /// The last element is the top of the stack. A window may appear more than once, so removals
    /// check for further entries before unsubscribing.
    /// </summary>
    private readonly List<MaskHistory> _maskHistory = new();
    private MaskHistory _current = MaskHistory.none;
    private GraphicRaycaster? _caster;
    private GlassCtrl? _glassCtrl;
    private GlassBlurRenderPassFeature? _blurFeature;
    private Camera? _uiBlurCamera;
    private float _fadeTick;
    private bool _playFade;
    /// <summary>
    /// Asked before the masked window's own action; a true result ends the handling of that click.
    /// </summary>
    private Func<SceneObject, UIBase?, PointerEventData, bool>? _maskEventListener;
    /// <summary>
    /// Windows whose onDisabled currently calls MoveNext. The set keeps it to one subscription per
    /// window, however many entries the window has.
    /// </summary>
    private readonly HashSet<UIBase> _subscribed = new();
    /// <summary>
    /// One unit beyond maskZ, -11 against -10, so the window and the mask never share a depth by
    /// default.
    /// </summary>
    public float maskingUiZ = -11f;

    private static int FrontLayer()
    {
        // Must run before the lookup, because it may be what gives the layer its name.
        UILayers.EnsureDefined();
        return LayerNames.NameToLayer(UILayers.UIFront);
    }

    public static Color defaultColor => _defaultColor;

    public override string name => uiName;

    public override bool isTryPlayBgm => false;

    public MaskHistory current => _current;

    internal IReadOnlyList<MaskHistory> history => _maskHistory;

    internal Material? material => _material;

    internal Image? image => _image;

    internal GlassBlurRenderPassFeature? blurFeature => _blurFeature;

    // ---- creation ----

    protected override void Awake()
    {
        if (_uiFrontLayer >= 0) UIManager.SetLayer(_gameObject, _uiFrontLayer);
        else Log.Error("layer UIFront is not defined");
        base.Awake();
        var go = _gameObject!;
        go.Transform.LocalScale = Vector3.One;

        _image = go.GetComponent<Image>();
        // The mask's own copy of its image's material (the template's, or the built-in mask shader's).
        _material = _image?.Material.Alive() == true ? new Material(_image.Material!) : new Material(GlassShaders.CreateMaskShader());
        if (_image != null)
        {
            _image.Material = _material;
            _image.RaycastTarget = true;
            // Read before Mask tints the image, so this is the color the object came with.
            _defaultColor = _image.Color;
        }

        _canvas = go.GetComponent<Canvas>();
        if (_canvas != null) _canvas.OverrideSorting = false;
        _caster = go.GetComponent<GraphicRaycaster>();
        if (_caster != null) _caster.Enabled = true;

        IgnoreClickEvent(false);
        SetTransformParent(UIManager.instance.uiRoot, false, true);

        var listener = UIEventListener.GetListener(go)!;
        // Uses pointer up and not click: the listener drops clicks during a drag but raises
        // pointer up regardless, so letting go after a drag counts as well.
        listener.onPointerUp += OnClickMask;
        listener.playClickSound = false;

        _glassCtrl = GetComponent<GlassCtrl>();
        if (_glassCtrl != null) _glassCtrl.showGlass = false;

        var pipeline = QualitySettings.RenderPipeline;
        if (pipeline != null)
            _blurFeature = RenderPipe.GetRenderFeature(pipeline.DefaultRenderer, GlassFeatureName) as GlassBlurRenderPassFeature;

        // The blur camera is looked up beside the UI camera, under the same parent. It stays
        // disabled and draws only when TakeUiSnapshot renders it.
        var blurCameraObject = UIManager.instance.uiCamera?.Transform.Parent?.Find("BlurCamera");
        _uiBlurCamera = blurCameraObject?.SceneObject.GetComponent<Camera>();
        if (_uiBlurCamera != null) _uiBlurCamera.Enabled = false;

        if (_blurFeature != null) _material.SetTexture(GlassShaders.BlurTextureProperty, _blurFeature.blurRt);
        // _current is still none here, so this selects the tint and turns the blur feature off.
        UpdateBlurFeature();
    }

    // ---- masking ----

    /// <summary>Starts masking <paramref name="ui"/>: pushes it on the stack and moves the mask behind it.</summary>
    public void SetAtBottomOf(UIBase ui, BlockMaskParam param)
    {
        var entry = new MaskHistory
        {
            ui = ui,
            action = param.onClickMask,
            color = param.color,
            colorState = param.colorState,
            closeMaskOnClick = param.closeMaskOnClick,
            layer = ui.gameObject?.Layer ?? 0,
            fadeTime = param.fadeTime,
            originZ = 0,
        };
        // Pushed before Mask runs, because Mask stores the recorded z in the list entry, and
        // removes the entry again if the window turns out to be destroyed.
        _maskHistory.Add(entry);
        Mask(entry);
    }

    /// <summary>
    /// Switches the mask to one entry: puts the previous window back, records the new window's z,
    /// orders the mask behind it, then applies color, fade and look. It throws if the window has no
    /// live scene object; MoveNext catches that and tries the next entry, while SetAtBottomOf lets
    /// it through to its caller.
    /// </summary>
    public void Mask(MaskHistory history)
    {
        if (!_gameObject.Alive()) return;
        var ui = history.ui;
        if (ui == null || ui.destroyed)
        {
            int index = _maskHistory.IndexOf(history);
            if (index >= 0) _maskHistory.RemoveAt(index);
            // Null equals _current.ui only while nothing is shown. Called from SetAtBottomOf, this
            // therefore leaves a window that is already masked alone; called from MoveNext's loop,
            // which has reset _current, it goes on to the next entry.
            MoveNext(null, NodeDisbleState.Closed);
            return;
        }

        var manager = UIManager.instance;
        var uiTransform = ui.transform;
        // A window whose object went away elsewhere cannot be masked; the caller drops it (MoveNext).
        if (uiTransform != null && !uiTransform.SceneObject.Alive())
            throw new InvalidOperationException($"masked window {ui} has no scene object");
        // The mask must share the window's parent, because the z values set below are local and
        // only compare under one parent.
        SetTransformParent(uiTransform != null ? uiTransform.Parent : manager.uiRoot, false, true);
        SetActive(true);

        // Three cases: for a window without a canvas the mask's own raycaster is turned off;
        // directly under the UI root the mask overrides sorting; anywhere deeper it has a canvas
        // but follows the sorting of its parent.
        if (ui.canvas == null)
        {
            DisableCanvas();
        }
        else if (_gameObject!.Transform.Parent == manager.uiRoot)
        {
            EnableCanvas(true);
        }
        else
        {
            EnableCanvas(false);
        }

        // Must come before originZ is read below. If the same window is masked again, its z is
        // still maskingUiZ, and recording -11 as its origin would keep it there after unmasking.
        if (_current.ui?.transform is { } currentTransform) SetLocalZ(currentTransform, _current.originZ);
        // The window masked until now goes back below the mask's layer, into the shot and the snapshot of the next one.
        if (_current.ui?.gameObject is { IsAlive: true } currentObject && currentObject.Layer != _current.layer)
            UIManager.SetLayer(currentObject, _current.layer);

        // The earlier check rejects only a transform whose object is dead; a null transform gets
        // this far and stops here.
        var window = uiTransform ?? throw new InvalidOperationException($"masked window {ui} has no scene object");
        history.originZ = window.LocalPosition.Z;
        // One level below the window, so a window at depth 300 puts the mask at 299.
        depthLevel = (EDepthLevel)((int)ui.globalDepth - 1);
        manager.BringBackOf(this, ui);

        // With a fade the image starts fully transparent and Update raises its alpha; without one
        // it gets the final color at once.
        if (_image != null) _image.Color = history.fadeTime > 0f ? history.color with { A = 0f } : history.color;

        _current = history;
        // history is a copy of the struct, so the z recorded above has to be written back to the
        // list to survive.
        ReplaceHistoryEntry(ui, history);
        SetLocalZ(window, maskingUiZ);
        SetLocalZ(_gameObject!.Transform, maskZ);
        _playFade = history.fadeTime > 0f;
        _fadeTick = 0f;
        // Needs _current to be set already: the look and the window to move to UIFront are both
        // taken from it.
        UpdateBlurFeature();

        if (_subscribed.Add(ui)) ui.onDisabled += MoveNext;
    }

    /// <summary>Keeps the last history entry of the window in step with the entry being shown (its recorded z).</summary>
    private void ReplaceHistoryEntry(UIBase ui, MaskHistory shown)
    {
        // Searches from the top, so with A, B, A on the stack the third entry is updated and the
        // first keeps its own z.
        for (int i = _maskHistory.Count - 1; i >= 0; i--)
        {
            if (_maskHistory[i].ui != ui) continue;
            _maskHistory[i] = shown;
            return;
        }
    }

    private static void SetLocalZ(Transform t, float z)
    {
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X, p.Y, z);
    }

    /// <summary>Lets go of <paramref name="ui"/> (the handler of each masked window's disable event).</summary>
    public void MoveNext(NodeBase? ui, NodeDisbleState state)
    {
        // The state is not read: closing, disabling and destroying all pop the entry in the same
        // way.
        int index = _maskHistory.FindIndex(h => h.ui == ui);
        MaskHistory leaving = index >= 0 ? _maskHistory[index] : default;
        if (index >= 0) _maskHistory.RemoveAt(index);
        // Unsubscribes only when no entry of the window is left. With A, B, A on the stack one
        // call leaves B, A, and A stays subscribed.
        if (ui is UIBase window && !_maskHistory.Exists(h => h.ui == window))
        {
            if (_subscribed.Remove(window)) window.onDisabled -= MoveNext;
        }

        if (ui != _current.ui)
        {
            // a window below the top leaves the stack; it still gets its layer back
            if (index >= 0 && ui?.gameObject is { } below && below.IsAlive && below.Layer != leaving.layer)
                UIManager.SetLayer(below, leaving.layer);
            return;
        }

        if (ui?.gameObject is { } go && go.IsAlive && go.Layer != _current.layer) UIManager.SetLayer(go, _current.layer);
        if (ui?.transform is { } t) SetLocalZ(t, _current.originZ);

        // Tries entries from the top down until Mask accepts one.
        while (_maskHistory.Count > 0)
        {
            var next = _maskHistory[^1];
            try
            {
                // Reset first, so that Mask does not put the leaving window back a second time,
                // and so that a destroyed next window leads on to the entry below it.
                _current = MaskHistory.none;
                Mask(next);
                return;
            }
            catch (Exception e)
            {
                Log.Exception(e);
                int i = _maskHistory.IndexOf(next);
                if (i >= 0) _maskHistory.RemoveAt(i);
                if (next.ui != null && !_maskHistory.Exists(h => h.ui == next.ui) && _subscribed.Remove(next.ui)) next.ui.onDisabled -= MoveNext;
            }
        }
        // Reached only with an empty stack.
        SetActive(false);
        _current = MaskHistory.none;
    }

    /// <summary>Applies a changed request of <paramref name="ui"/>: at once when it is masked now, and in its history entry.</summary>
    public void UpdateMaskParam(UIBase ui, BlockMaskParam param)
    {
        // Layer and originZ are left alone in both copies, since they are needed to put the window
        // back.
        if (_current.ui == ui && ui != null)
        {
            _current.action = param.onClickMask;
            _current.color = param.color;
            _current.fadeTime = param.fadeTime;
            if (_image != null) _image.Color = param.color;
            // The look is applied again only when it changed, because a blur look would otherwise
            // take a new shot or snapshot for a mere color change.
            if (param.colorState != _current.colorState)
            {
                _current.colorState = param.colorState;
                UpdateBlurFeature();
            }
        }
        int index = _maskHistory.FindIndex(h => h.ui == ui);
        if (index < 0) return;
        // The list holds structs, so the entry is copied out, changed and stored again.
        var entry = _maskHistory[index];
        entry.action = param.onClickMask;
        entry.color = param.color;
        entry.colorState = param.colorState;
        entry.fadeTime = param.fadeTime;
        _maskHistory[index] = entry;
    }

    /// <summary>Follows a depth change of the masked window.</summary>
    public void UpdateLayerDepth(UIBase ui)
    {
        // Windows further down need nothing here; Mask works out their depth when it reaches them.
        // originZ also stays, since it holds the z from before masking.
        if (_current.ui != ui) return;
        depthLevel = (EDepthLevel)((int)ui.globalDepth - 1);
        UIManager.instance.BringBackOf(this, ui);
        SetLocalZ(_gameObject!.Transform, maskZ);
        SetLocalZ(ui.transform ?? throw new InvalidOperationException($"masked window {ui} has no scene object"), maskingUiZ);
    }

    /// <summary>
    /// There is one listener at a time: a new one replaces the old, and null removes it.
    /// </summary>
    public void SetMaskListener(Func<SceneObject, UIBase?, PointerEventData, bool>? listener) => _maskEventListener = listener;

    public void SetSize(float width, float height)
    {
        if (_image != null) _image.RectTransform.SizeDelta = new Vector2(width, height);
    }

    /// <summary>Forgets every masked window (each gets its layer back); the mask's visibility stays.</summary>
    internal void ClearHistory()
    {
        // Walks the set and not the history, so a window with several entries is unhooked once.
        foreach (var window in _subscribed) window.onDisabled -= MoveNext;
        _subscribed.Clear();
        foreach (var entry in _maskHistory)
        {
            if (entry.ui?.gameObject is { } go && go.IsAlive && go.Layer != entry.layer) UIManager.SetLayer(go, entry.layer);
        }
        _maskHistory.Clear();
        _current = MaskHistory.none;
    }

    // ---- look ----

    public void UpdateBlurFeature() =>
        UpdateBlurFeature(_current.colorState, _glassCtrl, _blurFeature, _image, _material, _current.ui?.gameObject, _uiBlurCamera);

    /// <summary>
    /// Switches the mask's look. The blur looks need the glass feature; the UI blur also needs a
    /// device above the lowest grade. Otherwise the plain tint is used.
    /// </summary>
    public static void UpdateBlurFeature(MaskColorState colorState, GlassCtrl? glassCtrl, GlassBlurRenderPassFeature? blurFeature,
        Image? image, Material? material, SceneObject? goCurrentUI, Camera? uiBlurCamera)
    {
        // Glass goes off on every change of look. For the live blur, Update turns it on again
        // after the new shot.
        if (glassCtrl != null) glassCtrl.showGlass = false;
        // Grade 0 rules out only the UI blur; the live blur is not affected by the grade.
        if (colorState == MaskColorState.UiBlur && App.IsPlaying && HardwareProfiler.GetGrade() == 0)
        {
            Log.Info("低性能, 不使用UI遮罩");
            colorState = MaskColorState.Alpha;
        }
        // The "or" belongs to the pattern, so this reads as either blur look and no feature. The
        // blurFeature! uses below depend on it.
        if (colorState is MaskColorState.UiBlur or MaskColorState.Blur && blurFeature == null) colorState = MaskColorState.Alpha;
        // The mask is on "UIFront", which the UI camera draws after the rest of the UI (after the glass
        // shot); the masked window goes with it, over the mask, out of the shot and the snapshot.
        if (goCurrentUI.Alive() && _uiFrontLayer >= 0) UIManager.SetLayer(goCurrentUI, _uiFrontLayer);

        switch (colorState)
        {
            case MaskColorState.Blur:
                blurFeature!.SetActive(true);
                SetPasses(material, liveBlur: true, snapshot: false, tint: false);
                // Keeps the image hidden until takeShot is false again; Update then shows it
                // together with the glass.
                if (image != null) image.Enabled = false;
                GlassCtrl.takeShot = true;
                break;
            case MaskColorState.UiBlur:
                if (!goCurrentUI.Alive())
                {
                    Log.Error("invalid UI GameObject");
                    return;
                }
                // The UI blur is a still picture: it is rendered once here, and later changes
                // behind the mask do not show in it.
                if (uiBlurCamera != null) TakeUiSnapshot(uiBlurCamera, blurFeature!.blurRt);
                blurFeature!.SetActive(false);
                SetPasses(material, liveBlur: false, snapshot: true, tint: false);
                break;
            default:
                SetPasses(material, liveBlur: false, snapshot: false, tint: true);
                blurFeature?.SetActive(false);
                break;
        }
    }

    /// <summary>
    /// Renders the UI root's canvas once through the blur camera into the blur texture; the blur
    /// camera's culling leaves out "UIFront", where the masked window now is.
    /// </summary>
    private static void TakeUiSnapshot(Camera uiBlurCamera, RenderTexture? blurRt)
    {
        var canvas = uiBlurCamera.Transform.Parent?.SceneObject.GetComponent<Canvas>();
        var worldCamera = canvas?.WorldCamera;
        // The canvas is handed to the blur camera for this one render, and the finally block gives
        // it back even if rendering throws. Otherwise the UI would stay bound to a disabled
        // camera.
        if (canvas != null) canvas.WorldCamera = uiBlurCamera;
        var uiCamera = UIManager.instance.uiCamera;
        uiBlurCamera.RenderType = CameraRenderType.Base;
        // Takes over the viewport of the camera that normally draws the canvas, or of the UI
        // camera if the canvas has none.
        if (worldCamera != null) uiBlurCamera.Rect = worldCamera.Rect;
        else if (uiCamera != null) uiBlurCamera.Rect = uiCamera.Rect;
        uiBlurCamera.Enabled = true;
        uiBlurCamera.TargetTexture = blurRt;
        uiBlurCamera.ClearFlags = CameraClearFlags.Depth;
        try
        {
            uiBlurCamera.Render();
        }
        finally
        {
            if (canvas != null) canvas.WorldCamera = worldCamera;
            uiBlurCamera.TargetTexture = null;
            uiBlurCamera.Enabled = false;
        }
    }

    /// <summary>
    /// Callers switch on exactly one of the three passes, so the looks never add up.
    /// </summary>
    private static void SetPasses(Material? material, bool liveBlur, bool snapshot, bool tint)
    {
        if (material == null) return;
        material.SetShaderPassEnabled(GlassShaders.LiveBlurPass, liveBlur);
        material.SetShaderPassEnabled(GlassShaders.SnapshotPass, snapshot);
        material.SetShaderPassEnabled(GlassShaders.TintPass, tint);
    }

    // ---- frame ----

    public override void Update()
    {
        // Waits for the live blur's shot to be done, then shows glass and image in the same frame.
        // The fade does not advance in that frame.
        if (_current.colorState == MaskColorState.Blur && _image != null && !_image.Enabled && !GlassCtrl.takeShot)
        {
            if (_glassCtrl != null) _glassCtrl.showGlass = true;
            _image.Enabled = true;
            return;
        }
        if (!_playFade) return;
        _fadeTick += Time.DeltaTime;
        // Squaring t makes the fade start slowly: with fadeTime 0.5 and 0.25 seconds gone, t is
        // 0.5, so a target alpha of 0.8 gives 0.2. UpdateMaskParam can set fadeTime to zero during
        // a fade; t is then 1, which avoids the division and ends the fade.
        float t = _current.fadeTime > 0f ? _fadeTick / _current.fadeTime : 1f;
        if (_image != null) _image.Color = _current.color with { A = _current.color.A * MathF.Min(t * t, 1f) };
        if (_fadeTick >= _current.fadeTime)
        {
            _playFade = false;
            if (_image != null) _image.Color = _current.color;
        }
    }

    // ---- clicks ----

    private void OnClickMask(SceneObject go, PointerEventData eventData)
    {
        if (_maskEventListener != null && _maskEventListener(_gameObject!, _current.ui, eventData)) return;
        OnClickMask(eventData);
    }

    /// <summary>
    /// Calling this overload directly skips the mask listener.
    /// </summary>
    public void OnClickMask(PointerEventData eventData)
    {
        if (_current.action != null)
        {
            // An exception in the action is logged, so that the mask can still let go of the
            // window below.
            try
            {
                _current.action(eventData);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        // This only takes the mask off the window; MoveNext restores its layer and z but does not
        // hide it.
        if (_current.ui != null && _current.closeMaskOnClick) MoveNext(_current.ui, NodeDisbleState.Closed);
    }

    // ---- canvas ----

    private void EnableCanvas(bool overrideSorting)
    {
        // Reuses the components if present and adds them otherwise, so repeated masking does not
        // pile them up.
        var go = _gameObject!;
        _canvas = go.GetComponent<Canvas>() ?? go.AddComponent<Canvas>();
        _caster = go.GetComponent<GraphicRaycaster>() ?? go.AddComponent<GraphicRaycaster>();
        if (_caster == null || _canvas == null)
        {
            Log.Error(string.Format("Mask 的 GraphicRaycaster 出现了异常 {0}/{1}", _caster, _canvas));
            return;
        }
        _caster.Enabled = true;
        _canvas.Enabled = true;
        _canvas.OverrideSorting = overrideSorting;
    }

    private void DisableCanvas()
    {
        // Only the raycaster is turned off; the canvas keeps its state.
        if (_caster != null) _caster.Enabled = false;
    }

    // ---- teardown ----

    protected override void OnDisable()
    {
        base.OnDisable();
        // Goes back under the UI root, so that a hidden mask does not stay a child of the parent
        // it shared with a window.
        SetTransformParent(UIManager.instance.uiRoot, false, true);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The material is the copy made in Awake and belongs to the mask, so it is destroyed here.
        if (_material != null) EngineObject.Destroy(_material);
        _material = null;
        // Unhooks MoveNext, so windows that outlive the mask no longer call into it.
        ClearHistory();
        _blurFeature = null;
    }
}
