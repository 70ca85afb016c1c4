namespace Engine.UI;

/// <summary>Marker of every interface through which the UI event system calls components.</summary>
public interface IUIEventReceiver { }

public interface IPointerEnterReceiver : IUIEventReceiver { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitReceiver : IUIEventReceiver { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownReceiver : IUIEventReceiver { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpReceiver : IUIEventReceiver { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickReceiver : IUIEventReceiver { void OnPointerClick(PointerEventData eventData); }

/// <summary>Called at the press on the object that would receive a drag, before the threshold is passed.</summary>
public interface IInitializePotentialDragReceiver : IUIEventReceiver { void OnInitializePotentialDrag(PointerEventData eventData); }

public interface IBeginDragReceiver : IUIEventReceiver { void OnBeginDrag(PointerEventData eventData); }
public interface IDragReceiver : IUIEventReceiver { void OnDrag(PointerEventData eventData); }
public interface IEndDragReceiver : IUIEventReceiver { void OnEndDrag(PointerEventData eventData); }
public interface IDropReceiver : IUIEventReceiver { void OnDrop(PointerEventData eventData); }
public interface IScrollReceiver : IUIEventReceiver { void OnScroll(PointerEventData eventData); }
