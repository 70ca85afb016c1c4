namespace Engine.Rendering;

/// <summary>Which extra textures a camera renders beside its picture.</summary>
[Flags]
public enum DepthTextureMode { None = 0, Depth = 1, DepthNormals = 2, MotionVectors = 4 }

public sealed partial class Camera
{
    /// <summary>Requested extra textures; the desktop pipeline records the request and renders none.</summary>
    public DepthTextureMode DepthTextureMode;
}
