using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Who draws a root canvas: after every camera (overlay), or its world camera inside that camera's frame.</summary>
public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera }

/// <summary>
/// The root of a drawn UI tree. A root canvas (no canvas above it) covers the screen; a nested
/// canvas draws with its parent unless it overrides sorting, in which case it is drawn as its own
/// batch at its own sorting order. Batches draw in ascending sorting order (ties in hierarchy
/// order); the pointer hits what is drawn last first.
/// A root canvas scales its content by <see cref="ScaleFactor"/>, or, with a
/// <see cref="ReferenceResolution"/>, by the screen size over that resolution (matched on width
/// and height by <see cref="MatchWidthOrHeight"/>).
/// A root canvas in camera mode is drawn by its <see cref="WorldCamera"/> into that camera's target,
/// after the camera's passes up to "after transparents" and before its later passes (effects);
/// without a camera that renders this frame it is drawn as an overlay. Either way its content is
/// laid out in screen pixels, so pointer hits are the same in both modes. Nested canvases follow
/// their root's mode.
/// </summary>
public sealed class Canvas : Behaviour, IUITreePart
{
    private int _sortingOrder;
    private bool _overrideSorting;
    private float _scaleFactor = 1f;
    private Vector2 _referenceResolution;
    private float _matchWidthOrHeight;
    private RenderMode _renderMode;
    private Camera? _worldCamera;

    public RenderMode RenderMode { get => _renderMode; set => _renderMode = value; }

    /// <summary>The camera that draws a camera-mode root canvas (and reports pointer presses on it).</summary>
    public Camera? WorldCamera { get => _worldCamera; set => _worldCamera = value; }

    /// <summary>The camera whose frame draws this canvas: the root's world camera in camera mode, else null.</summary>
    public Camera? DrawingCamera
    {
        get
        {
            var root = RootCanvas;
            return root._renderMode == RenderMode.ScreenSpaceCamera && root._worldCamera.Alive() ? root._worldCamera : null;
        }
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            SceneGraph.Changed();
        }
    }

    /// <summary>A nested canvas with this on is sorted by its own order; a root canvas always is.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set
        {
            _overrideSorting = value;
            SceneGraph.Changed();
        }
    }

    /// <summary>Pixels per canvas unit on a root canvas (computed when a reference resolution is set).</summary>
    public float ScaleFactor
    {
        get => _referenceResolution.X > 0f && _referenceResolution.Y > 0f ? ReferenceScale() : _scaleFactor;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Log.Error($"canvas {Name}: scale factor must be positive, got {value}");
                return;
            }
            _scaleFactor = value;
            Refresh();
        }
    }

    /// <summary>Design resolution; zero turns screen-relative scaling off.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set { _referenceResolution = value; Refresh(); }
    }

    /// <summary>0 scales by width, 1 by height, between blends the two.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set { _matchWidthOrHeight = MathUtil.Clamp01(value); Refresh(); }
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas => ParentCanvas == null;

    /// <summary>The nearest canvas above this one.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (Transform? t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c != null) return c;
            }
            return null;
        }
    }

    /// <summary>The root canvas of this canvas's tree.</summary>
    public Canvas RootCanvas
    {
        get
        {
            Canvas c = this;
            while (c.ParentCanvas is { } p) c = p;
            return c;
        }
    }

    /// <summary>The order this canvas's batch is drawn at (a non-overriding nested canvas uses its parent's).</summary>
    public int EffectiveSortingOrder
    {
        get
        {
            Canvas c = this;
            while (!c._overrideSorting && c.ParentCanvas is { } p) c = p;
            return c._sortingOrder;
        }
    }

    private float ReferenceScale()
    {
        float w = MathF.Max(1, Screen.Width), h = MathF.Max(1, Screen.Height);
        float logW = MathF.Log2(w / _referenceResolution.X);
        float logH = MathF.Log2(h / _referenceResolution.Y);
        return MathF.Pow(2f, logW + (logH - logW) * _matchWidthOrHeight);
    }

    private protected override void OnAttached()
    {
        if (SceneObject.Transform is not Engine.RectTransform) SceneObject.AddComponent(typeof(RectTransform));
        Refresh();
    }

    private protected override void OnDetached()
    {
        if (SceneObject.Transform is Engine.RectTransform rt && rt.ScreenRectProvider == _provider) rt.ScreenRectProvider = null;
    }

    internal override void OnHierarchyStateChanged() => Refresh();

    [Transient] private Func<Rect>? _provider;

    /// <summary>Makes a root canvas's rect follow the screen and its scale follow the scale factor; called every UI pass.</summary>
    internal void Refresh()
    {
        if (!IsAlive || SceneObject.Transform is not Engine.RectTransform rt) return;
        if (IsRootCanvas)
        {
            _provider ??= ScreenRect;
            rt.ScreenRectProvider = _provider;
            float s = ScaleFactor;
            rt.LocalScale = new Vector3(s, s, 1f);
            rt.LocalRotation = Quaternion.Identity;
        }
        else if (_provider != null && rt.ScreenRectProvider == _provider)
        {
            rt.ScreenRectProvider = null;
        }
    }

    /// <summary>The screen in canvas units, placed so the rect's pivot sits at the matching screen pixel.</summary>
    private Rect ScreenRect()
    {
        var rt = (Engine.RectTransform)SceneObject.Transform;
        var screen = new Vector2(Screen.Width, Screen.Height);
        var size = screen / ScaleFactor;
        var min = screen * rt.Pivot - size * rt.Pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }
}
