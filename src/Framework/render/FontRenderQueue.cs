using Engine;
using Engine.Rendering;

/// <summary>Keeps the render queue of a scene text's font material; writing it back affects every text of that font.</summary>
public class FontRenderQueue : Script
{
    private int _renderQueue = 3000;

    protected override void OnCreate()
    {
        var material = GetComponent<TextMesh>()?.FontSharedMaterial;
        if (material.Alive()) _renderQueue = material!.RenderQueue;
    }

    public void UpdateRenderQueue()
    {
        var material = GetComponent<TextMesh>()?.FontSharedMaterial;
        if (material.Alive()) material!.RenderQueue = _renderQueue;
    }
}
