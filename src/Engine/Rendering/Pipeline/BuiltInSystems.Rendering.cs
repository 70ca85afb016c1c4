namespace Engine;

internal static partial class BuiltInSystems
{
    static partial void RegisterRendering() => Rendering.RenderPipelineSystem.Register();
}
