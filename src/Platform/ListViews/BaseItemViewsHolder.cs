using Engine;

namespace Platform.ListViews;

/// <summary>
/// The views of one shown item: a root object copied from a template, the item it shows and its
/// place among the shown items. Holders are recycled: the same holder shows other items over time.
/// </summary>
public abstract class BaseItemViewsHolder
{
    private RectTransform? _root;

    /// <summary>The item shown.</summary>
    public int ItemIndex { get; set; }

    /// <summary>Place among the holders shown now (0 is the first shown).</summary>
    public int ItemIndexInView { get; internal set; }

    public RectTransform Root => _root ?? throw new InvalidOperationException("views holder used before Init");

    public bool HasRoot => _root.Alive();

    /// <summary>Set while the holder waits for the twin pass to rebuild its layout and measure it.</summary>
    public bool IsMarkedForRebuild { get; private set; }

    /// <summary>Copies <paramref name="rootTemplate"/> under <paramref name="parent"/> as this holder's root.</summary>
    public virtual void Init(SceneObject? rootTemplate, RectTransform parent, int itemIndex, bool activateRootObject = true)
    {
        if (!rootTemplate.Alive()) throw new ArgumentException($"{GetType().Name} for item {itemIndex}: no template to copy its root from");
        ArgumentNullException.ThrowIfNull(parent);
        var copy = EngineObject.Instantiate(rootTemplate!, parent);
        _root = copy.RectTransform ?? throw new ArgumentException($"{GetType().Name}: template {rootTemplate!.Name} is not a UI object");
        if (activateRootObject) copy.SetActive(true);
        ItemIndex = itemIndex;
        CollectViews();
    }

    /// <summary>Finds the views under the root; runs once, right after the root was made.</summary>
    public virtual void CollectViews() { }

    public virtual void MarkForRebuild() => IsMarkedForRebuild = true;

    public virtual void UnmarkForRebuild() => IsMarkedForRebuild = false;

    /// <summary>Moves the holder's place among the shown holders; the place must stay in 0..modulo-1.</summary>
    public virtual void ShiftIndexInView(int shift, int modulo)
    {
        int shifted = ItemIndexInView + shift;
        if (shifted < 0)
            throw new InvalidOperationException($"{nameof(ShiftIndexInView)}: index in view {ItemIndexInView} shifted by {shift} falls below 0");
        if (shifted >= modulo)
            throw new InvalidOperationException($"{nameof(ShiftIndexInView)}: index in view {ItemIndexInView} shifted by {shift} is not below the modulo {modulo}");
        ItemIndexInView = shifted;
    }

    public override string ToString() => $"{GetType().Name} item {ItemIndex} view {ItemIndexInView}";
}
