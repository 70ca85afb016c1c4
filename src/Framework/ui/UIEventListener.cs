using Engine;
using Engine.UI;

/// <summary>
/// Per-object hub of pointer, drag, scroll and selection events, raised as callbacks with the
/// object and the event data. A click is not reported while a drag is in progress, and drag and
/// scroll events nobody here listens to go on to the nearest handler above, so a scroll view
/// behind the object keeps working.
/// </summary>
public sealed class UIEventListener : Script,
    IPointerEnterReceiver, IPointerExitReceiver, IPointerDownReceiver, IPointerUpReceiver, IPointerClickReceiver,
    IInitializePotentialDragReceiver, IBeginDragReceiver, IDragReceiver, IEndDragReceiver, IDropReceiver, IScrollReceiver
{
    public delegate void UIPointerHandler(SceneObject go, PointerEventData eventData);
    public delegate void UIBaseHandler(SceneObject go, BaseEventData eventData);

    public event UIPointerHandler? onPointerEnter;
    public event UIPointerHandler? onPointerExit;
    public event UIPointerHandler? onPointerDown;
    public event UIPointerHandler? onPointerUp;
    public event UIPointerHandler? onPointerClick;
    public event UIPointerHandler? onInitializePotentialDrag;
    public event UIPointerHandler? onBeginDrag;
    public event UIPointerHandler? onDrag;
    public event UIPointerHandler? onEndDrag;
    public event UIPointerHandler? onDrop;
    public event UIBaseHandler? onScroll;
    public event UIBaseHandler? onUpdateSelected;
    public event UIBaseHandler? onSelect;
    public event UIBaseHandler? onDeselect;
    public event UIBaseHandler? onMove;
    public event UIBaseHandler? onSubmit;
    public event UIBaseHandler? onCancel;

    /// <summary>Whether a click here may play the click sound (read by the game modules).</summary>
    public bool playClickSound = true;

    [Transient] private bool isOnDrag;

    public static UIEventListener? GetListener(SceneObject? go)
    {
        if (!go.Alive()) return null; // a destroyed object counts as none
        return go!.GetComponent<UIEventListener>() ?? go.AddComponent<UIEventListener>();
    }

    /// <summary>Drops every click subscriber; the other events keep theirs.</summary>
    public void OnRemoveAllClickEvent()
    {
        var handlers = onPointerClick;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList()) onPointerClick -= (UIPointerHandler)d;
    }

    public void OnPointerEnter(PointerEventData eventData) => onPointerEnter?.Invoke(SceneObject, eventData);
    public void OnPointerExit(PointerEventData eventData) => onPointerExit?.Invoke(SceneObject, eventData);
    public void OnPointerDown(PointerEventData eventData) => onPointerDown?.Invoke(SceneObject, eventData);
    public void OnPointerUp(PointerEventData eventData) => onPointerUp?.Invoke(SceneObject, eventData);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (isOnDrag) return;
        onPointerClick?.Invoke(SceneObject, eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => onInitializePotentialDrag?.Invoke(SceneObject, eventData);

    public void OnBeginDrag(PointerEventData eventData)
    {
        isOnDrag = true;
        if (onBeginDrag != null) onBeginDrag(SceneObject, eventData);
        else PassOn<IBeginDragReceiver>(eventData, r => r.OnBeginDrag(eventData));
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (onDrag != null) onDrag(SceneObject, eventData);
        else PassOn<IDragReceiver>(eventData, r => r.OnDrag(eventData));
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        isOnDrag = false;
        if (onEndDrag != null) onEndDrag(SceneObject, eventData);
        else PassOn<IEndDragReceiver>(eventData, r => r.OnEndDrag(eventData));
    }

    public void OnDrop(PointerEventData eventData) => onDrop?.Invoke(SceneObject, eventData);

    public void OnScroll(PointerEventData eventData)
    {
        if (onScroll != null) onScroll(SceneObject, eventData);
        else PassOn<IScrollReceiver>(eventData, r => r.OnScroll(eventData));
    }

    public void OnUpdateSelected(BaseEventData eventData) => onUpdateSelected?.Invoke(SceneObject, eventData);
    public void OnSelect(BaseEventData eventData) => onSelect?.Invoke(SceneObject, eventData);
    public void OnDeselect(BaseEventData eventData) => onDeselect?.Invoke(SceneObject, eventData);
    public void OnMove(BaseEventData eventData) => onMove?.Invoke(SceneObject, eventData);
    public void OnSubmit(BaseEventData eventData) => onSubmit?.Invoke(SceneObject, eventData);
    public void OnCancel(BaseEventData eventData) => onCancel?.Invoke(SceneObject, eventData);

    /// <summary>Hands an unhandled drag or scroll to the nearest handler of the same kind above this object (one component).</summary>
    private void PassOn<T>(PointerEventData eventData, Action<T> call) where T : class, IUIEventReceiver
    {
        var parent = Transform.Parent;
        if (parent == null) return;
        var target = UIEventDispatch.FindReceiver<T>(parent.SceneObject);
        if (target == null) return;
        foreach (var receiver in target.GetComponents<T>())
        {
            if (receiver is Behaviour { Enabled: false }) continue;
            try
            {
                call(receiver);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            return;
        }
    }
}

/// <summary>An image that is drawn but never hit by the pointer.</summary>
public sealed class UIIgnoreImageEvent : Image
{
    public override bool IsRaycastLocationValid(System.Numerics.Vector2 screenPoint) => false;
}
