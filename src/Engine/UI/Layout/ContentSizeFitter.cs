namespace Engine.UI;

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its own rect to the preferred size of its content (a layout group or text on the same object).</summary>
public sealed class ContentSizeFitter : Behaviour, IUITreePart
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    public RectTransform RectTransform => (RectTransform)Transform;

    public void SetLayoutHorizontal()
    {
        if (HorizontalFit == FitMode.PreferredSize) RectTransform.SetSizeOnAxis(0, UILayout.GetPreferredSize(RectTransform, this).X);
    }

    public void SetLayoutVertical()
    {
        if (VerticalFit == FitMode.PreferredSize) RectTransform.SetSizeOnAxis(1, UILayout.GetPreferredSize(RectTransform, this).Y);
    }

    private protected override void OnAttached()
    {
        if (SceneObject.Transform is not Engine.RectTransform) SceneObject.AddComponent(typeof(RectTransform));
    }
}
