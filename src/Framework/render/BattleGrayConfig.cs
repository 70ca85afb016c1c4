using Engine;
using Engine.Rendering;

/// <summary>The renderers the game modules turn grey in battle (an editor list).</summary>
public class BattleGrayConfig : Script
{
    private List<Renderer> _rendererList = new();

    public List<Renderer> rendererList => _rendererList;
}
