using Engine.Hosting;

namespace Engine.Rendering;

/// <summary>Lets the scene's texts report their meshes at the render phase, before the cameras draw.</summary>
internal sealed class TextMeshSystem : IFrameSystem
{
    public static void Register()
    {
        FrameSystems.Register(() => new TextMeshSystem());
        EngineHost.Started += _ => TextMesh.ResetRegistry();
    }

    public void OnRender(IRenderDevice device) => TextMesh.PrepareAll();
}
