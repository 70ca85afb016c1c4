namespace Engine.UI;

/// <summary>
/// Clips this object's graphics and everything below it to its rect: drawing outside is cut and
/// pointer hits outside are ignored.
/// </summary>
public sealed class RectMask : Behaviour
{
    public RectTransform RectTransform => (RectTransform)Transform;

    private protected override void OnAttached()
    {
        if (SceneObject.Transform is not Engine.RectTransform) SceneObject.AddComponent(typeof(RectTransform));
    }
}
