using Engine;

namespace FrameWork;

/// <summary>The object layers the window framework relies on: "UI" for windows and "UIFront" for the masked window's snapshot.</summary>
public static class UILayers
{
    public const string UI = "UI";
    public const string UIFront = "UIFront";
    public const int DefaultUILayer = 5;
    public const int DefaultUIFrontLayer = 11;

    /// <summary>Names the two layers (default slots 5 and 11) unless a layer already carries the name.</summary>
    public static void EnsureDefined()
    {
        Define(UI, DefaultUILayer);
        Define(UIFront, DefaultUIFrontLayer);
    }

    /// <summary>Names the preferred slot, or else the first unnamed one above it.</summary>
    private static void Define(string name, int slot)
    {
        if (LayerNames.NameToLayer(name) >= 0) return;
        for (int layer = slot; layer < 32; layer++)
        {
            if (LayerNames.LayerToName(layer).Length > 0) continue;
            LayerNames.SetName(layer, name);
            return;
        }
        Log.Error($"no free layer for {name}");
    }
}
