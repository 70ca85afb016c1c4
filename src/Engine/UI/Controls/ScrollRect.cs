using System.Numerics;

namespace Engine.UI;

public enum ScrollMovement { Unrestricted, Clamped }

/// <summary>
/// Moves <see cref="Content"/> inside <see cref="Viewport"/> (its own rect when not set) by
/// dragging and by the wheel, on the enabled axes. Clamped movement keeps the content covering the
/// viewport (content smaller than the viewport stays put at its pivot side). Normalized positions
/// run 0..1 from left and from bottom. A drag measures a velocity; with <see cref="Inertia"/> the
/// content glides on after the release, slowing by <see cref="DecelerationRate"/>, until it stops,
/// meets a clamped edge or <see cref="StopMovement"/> is called.
/// </summary>
public class ScrollRect : Script, IInitializePotentialDragReceiver, IBeginDragReceiver, IDragReceiver, IEndDragReceiver, IScrollReceiver, IUITreePart
{
    /// <summary>Below this speed (canvas units per second) a gliding content stops.</summary>
    private const float RestSpeed = 1f;

    [Transient] private Vector2 _pointerStart;
    [Transient] private Vector2 _contentStart;
    [Transient] private bool _dragging;
    [Transient] private Vector2 _velocity;
    [Transient] private Vector2 _lastContentPosition;

    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Clamped;

    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 20f;

    public UIEvent<Vector2> OnValueChanged { get; private set; } = new();

    /// <summary>Whether a drag may begin; read when a drag begins, so a drag under way goes on.</summary>
    public bool DragEnabled { get; set; } = true;

    /// <summary>Keep moving after a drag is released.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity left after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per second: measured while dragging, then spent by the inertia.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    /// <summary>Ends a glide (and the velocity a drag under way has built up so far).</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    protected override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    protected override void OnLateUpdate()
    {
        if (!Content.Alive()) return;
        float dt = Time.UnscaledDeltaTime;
        if (_dragging)
        {
            if (dt > 0f)
            {
                var measured = (Content!.AnchoredPosition - _lastContentPosition) / dt;
                _velocity = Vector2.Lerp(_velocity, measured, MathUtil.Clamp01(dt * 10f));
            }
        }
        else if (_velocity != Vector2.Zero && dt > 0f)
        {
            Glide(dt);
        }
        _lastContentPosition = Content!.AnchoredPosition;
    }

    private void Glide(float dt)
    {
        if (!Inertia)
        {
            _velocity = Vector2.Zero;
            return;
        }
        _velocity *= MathF.Pow(DecelerationRate, dt);
        if (!Horizontal || MathF.Abs(_velocity.X) < RestSpeed) _velocity.X = 0f;
        if (!Vertical || MathF.Abs(_velocity.Y) < RestSpeed) _velocity.Y = 0f;
        if (_velocity == Vector2.Zero) return;
        var from = Content!.AnchoredPosition;
        var wanted = from + _velocity * dt;
        SetContentPosition(wanted);
        // A clamped edge ends the glide on its axis.
        var reached = Content.AnchoredPosition;
        if (MathF.Abs(reached.X - wanted.X) > 0.001f) _velocity.X = 0f;
        if (MathF.Abs(reached.Y - wanted.Y) > 0.001f) _velocity.Y = 0f;
    }

    private RectTransform ViewRect => Viewport.Alive() ? Viewport! : (RectTransform)Transform;

    /// <summary>The viewport rect in its own space.</summary>
    private Rect ViewBounds => ViewRect.Rect;

    /// <summary>The content's rect in the viewport's space.</summary>
    private Rect ContentBounds
    {
        get
        {
            var view = ViewRect;
            Span<Vector3> corners = stackalloc Vector3[4];
            Content!.GetWorldCorners(corners);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var c in corners)
            {
                var l = view.InverseTransformPoint(c);
                min = Vector2.Min(min, new Vector2(l.X, l.Y));
                max = Vector2.Max(max, new Vector2(l.X, l.Y));
            }
            return Rect.FromMinMax(min, max);
        }
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    private float GetNormalized(int axis)
    {
        if (!Content.Alive()) return 0f;
        Rect view = ViewBounds, content = ContentBounds;
        float viewMin = RectTransformLayout.Get(view.Min, axis), contentMin = RectTransformLayout.Get(content.Min, axis);
        float hidden = RectTransformLayout.Get(content.Size, axis) - RectTransformLayout.Get(view.Size, axis);
        if (hidden <= 0.0001f) return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (!Content.Alive()) return;
        if (MovementType == ScrollMovement.Clamped) value = MathUtil.Clamp01(value);
        Rect view = ViewBounds, content = ContentBounds;
        float hidden = RectTransformLayout.Get(content.Size, axis) - RectTransformLayout.Get(view.Size, axis);
        float targetMin = RectTransformLayout.Get(view.Min, axis) - value * hidden;
        float shift = targetMin - RectTransformLayout.Get(content.Min, axis);
        if (MathF.Abs(shift) < 0.0001f) return;
        var p = Content!.AnchoredPosition;
        SetContentPosition(RectTransformLayout.With(p, axis, RectTransformLayout.Get(p, axis) + shift));
    }

    /// <summary>How far the content must move (after moving by <paramref name="delta"/>) to cover the viewport again.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == ScrollMovement.Unrestricted || !Content.Alive()) return Vector2.Zero;
        Rect view = ViewBounds, content = ContentBounds;
        var offset = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !Horizontal : !Vertical) continue;
            float min = RectTransformLayout.Get(content.Min, axis) + RectTransformLayout.Get(delta, axis);
            float max = RectTransformLayout.Get(content.Max, axis) + RectTransformLayout.Get(delta, axis);
            float viewMin = RectTransformLayout.Get(view.Min, axis), viewMax = RectTransformLayout.Get(view.Max, axis);
            float excess = (viewMax - viewMin) - (max - min);
            if (excess > 0f)
            {
                // Smaller than the viewport: treat it as viewport-sized around its pivot.
                float pivot = RectTransformLayout.Get(Content!.Pivot, axis);
                min -= excess * pivot;
                max += excess * (1f - pivot);
            }
            float minOffset = viewMin - min, maxOffset = viewMax - max;
            float o = minOffset < -0.001f ? minOffset : maxOffset > 0.001f ? maxOffset : 0f;
            offset = RectTransformLayout.With(offset, axis, o);
        }
        return offset;
    }

    private void SetContentPosition(Vector2 position)
    {
        if (!Horizontal) position.X = Content!.AnchoredPosition.X;
        if (!Vertical) position.Y = Content!.AnchoredPosition.Y;
        if (MovementType == ScrollMovement.Clamped) position += CalculateOffset(position - Content!.AnchoredPosition);
        if (Vector2.DistanceSquared(position, Content!.AnchoredPosition) < 1e-8f) return;
        Content.AnchoredPosition = position;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>Keeps clamped content inside after its size changed (run by the UI pass).</summary>
    internal void KeepInBounds()
    {
        if (!Content.Alive() || MovementType != ScrollMovement.Clamped || _dragging) return;
        var offset = CalculateOffset(Vector2.Zero);
        if (offset != Vector2.Zero) SetContentPosition(Content!.AnchoredPosition + offset);
    }

    private Vector2 ViewLocal(Vector2 screen)
    {
        var l = ViewRect.InverseTransformPoint(new Vector3(screen, 0));
        return new Vector2(l.X, l.Y);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !Content.Alive() || !DragEnabled) return;
        _pointerStart = ViewLocal(eventData.Position);
        _contentStart = Content!.AnchoredPosition;
        _lastContentPosition = _contentStart;
        _velocity = Vector2.Zero;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != PointerButton.Left || !Content.Alive()) return;
        SetContentPosition(_contentStart + ViewLocal(eventData.Position) - _pointerStart);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) _dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!Content.Alive()) return;
        var delta = eventData.ScrollDelta;
        delta.Y = -delta.Y; // wheel away from the user shows what is above
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        else if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        SetContentPosition(Content!.AnchoredPosition + delta * ScrollSensitivity);
    }
}
