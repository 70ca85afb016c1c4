namespace Engine.UI;

/// <summary>
/// Base of the controls: interactable switch (also off when a canvas group above says so) and a
/// colour tint of <see cref="TargetGraphic"/> for the normal, hovered, pressed and disabled states.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterReceiver, IPointerExitReceiver, IPointerDownReceiver, IPointerUpReceiver, IUITreePart
{
    [Transient] private bool _hovered;
    [Transient] private bool _pressed;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by state; the graphic on the same object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    // Above 1 brightens (drawing clamps at white): a hovered button must look different at a glance.
    public Color HighlightedColor { get; set; } = new(1.25f, 1.25f, 1.25f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsHovered => _hovered;
    public bool IsPressed => _pressed;

    /// <summary>Interactable, enabled and not switched off by a canvas group.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.Resolve(SceneObject).Interactable;

    /// <summary>The tint for the current state.</summary>
    public Color CurrentTint => !IsInteractable() ? DisabledColor : _pressed ? PressedColor : _hovered ? HighlightedColor : NormalColor;

    internal void RefreshTint()
    {
        var g = TargetGraphic;
        if (g.Alive()) g!.Tint = CurrentTint;
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        RefreshTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        RefreshTint();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        if (IsInteractable()) _pressed = true;
        RefreshTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        _pressed = false;
        RefreshTint();
    }

    /// <summary>Deactivated or disabled: forget hover and press.</summary>
    internal override void OnHierarchyStateChanged()
    {
        if (IsActiveAndEnabled) return;
        _hovered = _pressed = false;
        RefreshTint();
    }

    private protected override void OnAttached()
    {
        if (SceneObject.Transform is not Engine.RectTransform) SceneObject.AddComponent(typeof(RectTransform));
        TargetGraphic ??= GetComponent<Graphic>();
    }
}
