using System.Numerics;

namespace Engine.UI;

/// <summary>Data passed to UI event receivers; a receiver can mark it used.</summary>
public class BaseEventData
{
    public bool Used { get; private set; }

    public void Use() => Used = true;

    /// <summary>Clears the used mark (done before each dispatch).</summary>
    public void Reset() => Used = false;
}

public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>The state of one pointer button as the event system sees it.</summary>
public sealed class PointerEventData : BaseEventData
{
    public PointerButton Button { get; internal set; }

    /// <summary>Screen position (origin bottom-left, Y up, pixels).</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    /// <summary>Wheel movement this frame (positive Y = away from the user).</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>The object the pointer is over (the topmost hit).</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The object that received the press (the down receiver, else the click receiver).</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object that was hit when pressing, whether or not it received the press.</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>The object that receives drag events for this press.</summary>
    public SceneObject? PointerDrag { get; set; }

    /// <summary>The camera of the canvas the press hit (its world camera in camera mode); none for screen-overlay canvases.</summary>
    public Rendering.Camera? PressEventCamera { get; set; }

    public RaycastResult PointerCurrentRaycast { get; set; }
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>Objects under the pointer that received an enter event (topmost hit and its ancestors).</summary>
    public List<SceneObject> Hovered { get; } = new();

    public bool EligibleForClick { get; set; }
    public int ClickCount { get; set; }

    /// <summary>Unscaled time of the last click.</summary>
    public float ClickTime { get; set; }

    public bool Dragging { get; set; }

    /// <summary>False lets a drag begin on the first movement (sliders turn it off).</summary>
    public bool UseDragThreshold { get; set; } = true;

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;
    public bool IsScrolling => ScrollDelta.LengthSquared() > 0f;

    public override string ToString() =>
        $"{Button} at {Position} press {PointerPress?.Name ?? "-"} drag {PointerDrag?.Name ?? "-"} enter {PointerEnter?.Name ?? "-"} clicks {ClickCount}";
}

/// <summary>One graphic under a screen point, as found by the event system.</summary>
public readonly record struct RaycastResult(SceneObject? SceneObject, Graphic? Graphic, Canvas? Canvas, int SortingOrder, int Depth, Vector2 ScreenPosition)
{
    public bool IsValid => SceneObject.Alive();
}
