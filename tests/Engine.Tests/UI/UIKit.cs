/*
 * Supplies the builders and event recorders that the UI tests share. Canvas makes the root or
 * nested surface, Rect places a plain rectangle by its lower-left corner, and Image puts a graphic
 * on such a rectangle. Probe and ClickProbe are added to these objects and write what they receive
 * to one static list, in the order of arrival.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Builds small UI trees placed in screen pixels (root canvases at scale 1 cover the screen).</summary>
internal static class UIKit
{
    /// <summary>
    /// Without a parent this makes a root canvas. With one, the canvas fills its parent and sorts
    /// by its own order.
    /// </summary>
    public static Canvas Canvas(string name, int order = 0, bool raycaster = true, Transform? parent = null)
    {
        var so = SceneObject.CreateUI(name, parent);
        var c = so.AddComponent<Canvas>();
        c.SortingOrder = order;
        if (parent != null)
        {
            so.RectTransform!.Stretch();
            // Without this flag a nested canvas is sorted with its root, and the order passed in
            // would have no effect.
            c.OverrideSorting = true;
        }
        // Clicks find a canvas's graphics only through its own raycaster, nested canvases
        // included.
        if (raycaster) so.AddComponent<GraphicRaycaster>();
        return c;
    }

    /// <summary>A rect anchored at the parent's bottom-left corner: x, y, width, height in parent units.</summary>
    public static RectTransform Rect(string name, Transform parent, float x, float y, float w, float h)
    {
        var so = SceneObject.CreateUI(name, parent);
        var rt = so.RectTransform!;
        // Equal anchors make SizeDelta the actual size, and the zero pivot makes AnchoredPosition
        // the lower-left corner. Changing either would shift the numbers that the tests expect.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    public static Image Image(string name, Transform parent, float x, float y, float w, float h, Color? color = null)
    {
        var img = Rect(name, parent, x, y, w, h).SceneObject.AddComponent<Image>();
        // A null colour keeps the component's own default.
        if (color is { } c) img.Color = c;
        return img;
    }
}

/// <summary>Logs every UI event it receives as "name:event".</summary>
internal sealed class Probe : Behaviour, IPointerEnterReceiver, IPointerExitReceiver, IPointerDownReceiver, IPointerUpReceiver,
    IPointerClickReceiver, IBeginDragReceiver, IDragReceiver, IEndDragReceiver, IDropReceiver, IScrollReceiver
{
    /// <summary>
    /// Shared by the probes of both kinds, so entries from different objects form one sequence.
    /// Nothing here empties it; a test clears it itself.
    /// </summary>
    public static readonly List<string> Log = new();
    /// <summary>
    /// Holds the event object as received, not a copy, and is replaced by each later event. It
    /// stays null until the first one.
    /// </summary>
    public PointerEventData? Last;

    private void Add(string what, PointerEventData d)
    {
        Last = d;
        Log.Add($"{Name}:{what}");
    }

    public void OnPointerEnter(PointerEventData d) => Add("enter", d);
    public void OnPointerExit(PointerEventData d) => Add("exit", d);
    public void OnPointerDown(PointerEventData d) => Add("down", d);
    public void OnPointerUp(PointerEventData d) => Add("up", d);
    public void OnPointerClick(PointerEventData d) => Add("click", d);
    public void OnBeginDrag(PointerEventData d) => Add("begin", d);
    public void OnDrag(PointerEventData d) => Add("drag", d);
    public void OnEndDrag(PointerEventData d) => Add("end", d);
    public void OnDrop(PointerEventData d) => Add("drop", d);
    public void OnScroll(PointerEventData d) => Add("scroll", d);
}

/// <summary>Receives clicks only.</summary>
internal sealed class ClickProbe : Behaviour, IPointerClickReceiver
{
    /// <summary>
    /// Writes to Probe's list. Having no drag or scroll receiver, it lets those events climb past
    /// it to a parent.
    /// </summary>
    public void OnPointerClick(PointerEventData d) => Probe.Log.Add($"{Name}:click");
}
