using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Turns pointer input into UI events, once per frame at the input phase. The topmost graphic under
/// the pointer (see <see cref="RaycastAll"/>) is the current target; events go to the target or to
/// its nearest ancestor with a receiver for them: enter/exit along the hovered chain, down, up and
/// click (press and release on the same receiver, no drag moved it away), drag begin/drag/end once
/// the pointer moved <see cref="DragThreshold"/> pixels from the press, drop on release over a
/// target, and the wheel.
/// </summary>
public sealed class UIEventSystem : IFrameSystem
{
    private const float DoubleClickTime = 0.3f;
    private readonly PointerEventData[] _pointers = new PointerEventData[3];
    private readonly SceneObject?[] _lastPress = new SceneObject?[3];
    private readonly List<RaycastResult> _hits = new();
    private Vector2 _lastPosition;
    private bool _hasPosition;

    public UIEventSystem()
    {
        for (int i = 0; i < _pointers.Length; i++) _pointers[i] = new PointerEventData { Button = (PointerButton)i };
    }

    /// <summary>The system of the running host.</summary>
    public static UIEventSystem? Current => FrameSystems.Get<UIEventSystem>();

    /// <summary>Pixels the pointer must move from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>When off, no pointer events are raised.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The left button's event data (also carries the hover state).</summary>
    public PointerEventData Pointer => _pointers[0];

    /// <summary>Whether the pointer was over a UI graphic at the last input phase.</summary>
    public bool IsPointerOverUI => _pointers[0].PointerCurrentRaycast.IsValid;

    /// <summary>Every graphic under the data's position that takes hits, topmost first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        UIFrame.Shared.Update().Raycast(eventData.Position, results);
    }

    public void OnInput()
    {
        if (!Enabled) return;
        UIPass.Prepare();
        var frame = UIFrame.Shared.Update();
        var position = Input.MousePosition;
        var delta = _hasPosition ? position - _lastPosition : Vector2.Zero;
        _lastPosition = position;
        _hasPosition = true;

        _hits.Clear();
        frame.Raycast(position, _hits);
        var hit = _hits.Count > 0 ? _hits[0] : default;
        _hits.Clear();
        foreach (var p in _pointers)
        {
            Sanitize(p);
            p.Position = position;
            p.Delta = delta;
            p.ScrollDelta = Vector2.Zero;
            p.PointerCurrentRaycast = hit;
        }

        var current = hit.SceneObject;
        // In order, so a press and a release inside one frame are still a down, an up and a click.
        foreach (var edge in Input.ButtonEdges)
        {
            var data = _pointers[edge.Button];
            if (edge.Pressed) Press(data, current, hit);
            else Release(data, current, edge.Button == 0);
        }
        for (int b = 0; b < _pointers.Length; b++)
        {
            var data = _pointers[b];
            if (b == 0) UpdateHover(data, current);
            Drag(data);
        }

        var scroll = Input.MouseScrollDelta;
        if (scroll != Vector2.Zero)
        {
            var data = _pointers[0];
            data.ScrollDelta = scroll;
            UIEventDispatch.ExecuteHierarchy<IScrollReceiver>(current, data, static (r, d) => r.OnScroll(d));
        }
    }

    /// <summary>Forgets objects destroyed since the last frame.</summary>
    private static void Sanitize(PointerEventData p)
    {
        if (!p.PointerPress.Alive()) p.PointerPress = null;
        if (!p.RawPointerPress.Alive()) p.RawPointerPress = null;
        if (!p.PointerDrag.Alive()) { p.PointerDrag = null; p.Dragging = false; }
        if (!p.PointerEnter.Alive()) p.PointerEnter = null;
        p.Hovered.RemoveAll(static h => !h.Alive());
    }

    private void Press(PointerEventData data, SceneObject? current, RaycastResult hit)
    {
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = hit;
        data.PressEventCamera = hit.Canvas.Alive() ? hit.Canvas!.DrawingCamera : null;

        var pressed = UIEventDispatch.ExecuteHierarchy<IPointerDownReceiver>(current, data, static (r, d) => r.OnPointerDown(d))
                      ?? UIEventDispatch.FindReceiver<IPointerClickReceiver>(current);
        float now = Time.RealtimeSinceStartup;
        int slot = (int)data.Button;
        if (pressed != null && pressed == _lastPress[slot] && now - data.ClickTime < DoubleClickTime) data.ClickCount++;
        else data.ClickCount = 1;
        data.ClickTime = now;
        _lastPress[slot] = pressed;

        data.PointerPress = pressed;
        data.RawPointerPress = current;
        data.PointerDrag = UIEventDispatch.FindReceiver<IDragReceiver>(current);
        if (data.PointerDrag != null)
            UIEventDispatch.Execute<IInitializePotentialDragReceiver>(data.PointerDrag, data, static (r, d) => r.OnInitializePotentialDrag(d));
    }

    private void Release(PointerEventData data, SceneObject? current, bool updatesHover)
    {
        var press = data.PointerPress;
        UIEventDispatch.Execute<IPointerUpReceiver>(press, data, static (r, d) => r.OnPointerUp(d));
        var clickReceiver = UIEventDispatch.FindReceiver<IPointerClickReceiver>(current);
        if (press != null && press == clickReceiver && data.EligibleForClick)
            UIEventDispatch.Execute<IPointerClickReceiver>(press, data, static (r, d) => r.OnPointerClick(d));
        if (data.PointerDrag != null && data.Dragging)
            UIEventDispatch.ExecuteHierarchy<IDropReceiver>(current, data, static (r, d) => r.OnDrop(d));

        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        if (data.PointerDrag != null && data.Dragging)
            UIEventDispatch.Execute<IEndDragReceiver>(data.PointerDrag, data, static (r, d) => r.OnEndDrag(d));
        data.Dragging = false;
        data.PointerDrag = null;

        if (updatesHover && current != data.PointerEnter)
        {
            UpdateHover(data, null);
            UpdateHover(data, current);
        }
    }

    private void Drag(PointerEventData data)
    {
        var target = data.PointerDrag;
        if (target == null || !data.IsPointerMoving) return;
        if (!data.Dragging)
        {
            bool passed = !data.UseDragThreshold || (data.Position - data.PressPosition).LengthSquared() >= DragThreshold * DragThreshold;
            if (!passed) return;
            UIEventDispatch.Execute<IBeginDragReceiver>(target, data, static (r, d) => r.OnBeginDrag(d));
            data.Dragging = true;
        }
        if (data.PointerPress != null && data.PointerPress != target)
        {
            // The press turned into a drag of something else: the pressed object lets go without a click.
            var press = data.PointerPress;
            UIEventDispatch.Execute<IPointerUpReceiver>(press, data, static (r, d) => r.OnPointerUp(d));
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        if (data.PointerDrag.Alive())
            UIEventDispatch.Execute<IDragReceiver>(data.PointerDrag, data, static (r, d) => r.OnDrag(d));
    }

    /// <summary>Sends exit to the objects no longer hovered and enter to the new ones, up to their common ancestor.</summary>
    private static void UpdateHover(PointerEventData data, SceneObject? target)
    {
        if (target == null || data.PointerEnter == null)
        {
            // Innermost first: later entries were entered deeper in the tree.
            if (data.Hovered.Count > 0)
            {
                var hovered = data.Hovered.ToArray();
                for (int i = hovered.Length - 1; i >= 0; i--)
                    UIEventDispatch.Execute<IPointerExitReceiver>(hovered[i], data, static (r, d) => r.OnPointerExit(d));
                data.Hovered.Clear();
            }
            if (target == null)
            {
                data.PointerEnter = null;
                return;
            }
        }
        if (data.PointerEnter == target) return;

        var common = CommonAncestor(data.PointerEnter, target);
        if (data.PointerEnter != null)
        {
            for (Transform? t = data.PointerEnter.Transform; t != null && t.SceneObject != common; t = t.Parent)
            {
                var so = t.SceneObject;
                UIEventDispatch.Execute<IPointerExitReceiver>(so, data, static (r, d) => r.OnPointerExit(d));
                data.Hovered.Remove(so);
            }
        }
        data.PointerEnter = target;
        for (Transform? t = target.Transform; t != null && t.SceneObject != common; t = t.Parent)
        {
            var so = t.SceneObject;
            UIEventDispatch.Execute<IPointerEnterReceiver>(so, data, static (r, d) => r.OnPointerEnter(d));
            if (!data.Hovered.Contains(so)) data.Hovered.Add(so);
        }
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null) return null;
        for (Transform? t = a.Transform; t != null; t = t.Parent)
            if (b.Transform.IsChildOf(t)) return t.SceneObject;
        return null;
    }
}
