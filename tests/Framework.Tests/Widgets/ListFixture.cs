using System.Numerics;
using Engine;
using Engine.UI;

namespace Framework.Tests.Widgets;

/// <summary>
/// A screen-covering canvas with a vertical scroll view (its own rect is the viewport) whose content
/// panel is a direct child, and an inactive row template with an image under the canvas.
/// </summary>
internal static class ListFixture
{
    public const float RowSize = 50f;
    public const float ViewWidth = 300f;

    public static (T list, ScrollRect scroll, RectTransform template) Build<T>(float viewHeight = 8 * RowSize, bool inertia = false) where T : Component, new()
    {
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();

        var view = SceneObject.CreateUI("Scroll", canvas.Transform);
        var vrt = view.RectTransform!;
        vrt.SizeDelta = new Vector2(ViewWidth, viewHeight);
        view.AddComponent<Image>();
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Inertia = inertia;
        var content = SceneObject.CreateUI("Content", view.Transform).RectTransform!;
        scroll.Content = content;

        var template = SceneObject.CreateUI("Row", canvas.Transform).RectTransform!;
        template.SizeDelta = new Vector2(ViewWidth, RowSize);
        template.SceneObject.AddComponent<Image>();
        template.SceneObject.SetActive(false);

        var list = view.AddComponent<T>();
        return (list, scroll, template);
    }
}
