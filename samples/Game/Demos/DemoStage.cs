using Engine;
using FrameWork;
using Game.UI;

namespace Game.Demos;

/// <summary>Clears the stage for a scene demo: the main window and whatever else the UI root shows beside the window parent would cover the scene.</summary>
public static class DemoStage
{
    public static void Clear()
    {
        UIManager.instance.Close(MainWindow.uiName);
        var windows = UIManager.instance.uiRoot;
        if (windows?.Parent is not { } root) return;
        foreach (var child in root.Children.ToArray())
            if (child != windows && child is RectTransform) child.SceneObject.SetActive(false);
    }
}
