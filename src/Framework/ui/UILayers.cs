using Engine;

namespace FrameWork;

/// <summary>The object layers the window framework relies on: "UI" for windows and "UIFront" for the masked window's snapshot.</summary>
public static class UILayers
{
    public const string UI = "UI";
    public const string UIFront = "UIFront";
    public const int DefaultUILayer = 5;
    public const int DefaultUIFrontLayer = 8;

    /// <summary>Names the two layers on their default slots unless a layer already carries the name.</summary>
    public static void EnsureDefined()
    {
        Define(UI, DefaultUILayer);
        Define(UIFront, DefaultUIFrontLayer);
    }

    private static void Define(string name, int slot)
    {
        if (LayerNames.NameToLayer(name) >= 0) return;
        if (LayerNames.LayerToName(slot).Length > 0)
        {
            Log.Error($"layer {slot} is taken by {LayerNames.LayerToName(slot)}; layer {name} is not defined");
            return;
        }
        LayerNames.SetName(slot, name);
    }
}
