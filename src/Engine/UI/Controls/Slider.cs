/*
 * Keeps a number inside a range and turns pointer positions into that number and back into
 * anchors. Changes to the value, the bounds or the rounding switch go through Set, which clamps,
 * stores, moves the rects and then notifies. A press either records where the handle was grabbed
 * or jumps the value to the pointer, and later drags reuse that grab offset. UIPass also calls
 * UpdateVisuals on each pass, so a changed Direction or rect shows up without a value change.
 */
using System.Numerics;

namespace Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill rect and a
/// handle rect; pressing or dragging on the slider moves the value to the pointer (in the area of
/// the handle's parent, else the fill's parent, else the slider itself).
/// </summary>
public class Slider : Selectable, IInitializePotentialDragReceiver, IDragReceiver
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    /// <summary>
    /// Pointer minus handle centre in DragArea space, rewritten by each accepted press; zero when
    /// the press missed the handle.
    /// </summary>
    [Transient] private Vector2 _grabOffset;

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; }
    public UIEvent<float> OnValueChanged { get; private set; } = new();

    /// <summary>
    /// Clamps the current value again, so moving a bound can raise OnValueChanged: with value 0.2
    /// in 0..1, setting this to 0.5 moves the value to 0.5.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, true); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }
    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); } }

    public float Value { get => _value; set => Set(value, true); }

    public float NormalizedValue
    {
        get => MathUtil.Approximately(_min, _max) ? 0f : MathUtil.InverseLerp(_min, _max, _value);
        set => Value = MathUtil.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private float Clamp(float v)
    {
        // The bounds may be given in descending order; Math.Clamp throws when its minimum exceeds
        // its maximum.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        // Math.Clamp passes NaN through, and NaN differs from itself, so Set would report a change
        // each time.
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float value, bool notify)
    {
        float v = Clamp(value);
        bool changed = v != _value;
        // Stored and shown before the event is raised, so listeners read the new value.
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    /// <summary>Moves the fill and handle anchors to the value.</summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Axis;
        if (FillRect.Alive())
        {
            // At n = 0.25 the fill spans 0 to 0.25 along the axis, or 0.75 to 1 when reversed, and
            // the full parent across it.
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (Reversed) min = RectTransformLayout.With(min, axis, 1f - n);
            else max = RectTransformLayout.With(max, axis, n);
            FillRect!.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect.Alive())
        {
            float p = Reversed ? 1f - n : n;
            HandleRect!.AnchorMin = RectTransformLayout.With(HandleRect.AnchorMin, axis, p);
            HandleRect.AnchorMax = RectTransformLayout.With(HandleRect.AnchorMax, axis, p);
        }
    }

    private RectTransform DragArea =>
        HandleRect?.Parent as RectTransform is { } h && HandleRect.Alive() ? h
        : FillRect?.Parent as RectTransform is { } f && FillRect.Alive() ? f
        : (RectTransform)Transform;

    private void UpdateDrag(Vector2 screenPoint)
    {
        var area = DragArea;
        var local = area.InverseTransformPoint(new Vector3(screenPoint, 0));
        Vector2 p = new Vector2(local.X, local.Y) - _grabOffset;
        Rect r = area.Rect;
        float length = RectTransformLayout.Get(r.Size, Axis);
        if (length <= 0f) return;
        // With an area from -100 to 100 and p at 50, t is 150 / 200 = 0.75, or 0.25 when reversed;
        // points beyond the ends clamp to 0 or 1.
        float t = (RectTransformLayout.Get(p, Axis) - RectTransformLayout.Get(r.Min, Axis)) / length;
        NormalizedValue = MathUtil.Clamp01(Reversed ? 1f - t : t);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerButton.Left || !IsInteractable()) return;
        _grabOffset = Vector2.Zero;
        if (HandleRect.Alive() && HandleRect!.ContainsScreenPoint(eventData.Position))
        {
            // Grabbing the handle keeps it under the pointer instead of jumping its centre there.
            var area = DragArea;
            var pointer = area.InverseTransformPoint(new Vector3(eventData.Position, 0));
            var centre = area.InverseTransformPoint(HandleRect.TransformPoint(new Vector3(HandleRect.Rect.Center, 0)));
            _grabOffset = new Vector2(pointer.X - centre.X, pointer.Y - centre.Y);
            return;
        }
        UpdateDrag(eventData.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        // Checked on each drag event, so a slider switched off mid-drag stops following the
        // pointer.
        if (eventData.Button != PointerButton.Left || !IsInteractable()) return;
        UpdateDrag(eventData.Position);
    }
}
