using Engine;
using Engine.Rendering;

namespace FrameWork;

/// <summary>What the volume-driven effect passes share: their material made once from the shader, and the checks before they touch a camera.</summary>
internal static class EffectPass
{
    public static Material? MakeMaterial(Shader? shader)
    {
        if (shader != null) return new Material(shader);
        Log.Error("没有指定Shader");
        return null;
    }

    /// <summary>False when the pass must leave the camera alone: no material (an error line) or post-processing off (silently).</summary>
    public static bool MayRun(Material? mat, in RenderingData renderingData)
    {
        if (mat == null)
        {
            Log.Error("材质初始化失败");
            return false;
        }
        return renderingData.CameraData.PostProcessEnabled;
    }
}
