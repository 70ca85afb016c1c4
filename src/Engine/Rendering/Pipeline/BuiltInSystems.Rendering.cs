/*
 * Registers three rendering systems in order: text meshes, the render pipeline, then scene
 * rendering.
 */
namespace Engine;

internal static partial class BuiltInSystems
{
    static partial void RegisterRendering()
    {
        Rendering.TextMeshSystem.Register();
        Rendering.RenderPipelineSystem.Register();
        Rendering.SceneRendering.Register();
    }
}
