namespace Engine.Rendering;

/// <summary>The pipeline's depth-of-field effect settings; switched by its active flag. The effect itself is not drawn here.</summary>
public sealed class DepthOfField : VolumeComponent
{
    public FloatParameter focusDistance = new(10f);

    public override bool IsActive() => Active;
}
