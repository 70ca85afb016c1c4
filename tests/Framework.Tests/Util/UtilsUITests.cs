/*
 * Checks the UI helpers of Utils on small objects built in an EngineRun, pairing a fitting
 * component with one that the helper has to pass over. The second test covers a layout rebuild
 * that must take effect without a frame step.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using FrameWork;
using Framework.Tests.Foundation;

namespace Framework.Tests.Util;

public class UtilsUITests
{
    [Fact]
    public void Small_ui_helpers()
    {
        using var run = new EngineRun();
        var obj = SceneObject.CreateUI("Panel");
        var image = obj.AddComponent<Image>();
        // Channels run from 0 to 255 and are divided by 255, so 128 gives about 0.502; the omitted
        // alpha becomes 1.
        Utils.SetColor(image, 255, 128, 0);
        Assert.Equal(new Color(1, 128 / 255f, 0, 1), image.Color);
        // The result tells whether a text component was found: an Image and null give false, while
        // Text and TextMesh give true.
        Assert.False(Utils.SetText(image, "x"));
        Assert.False(Utils.SetText(null, "x"));
        var text = SceneObject.CreateUI("Label").AddComponent<Text>();
        Assert.True(Utils.SetText(text, "你好"));
        Assert.Equal("你好", text.Value);
        var mesh = new SceneObject("Label3D").AddComponent<Engine.Rendering.TextMesh>();
        Assert.True(Utils.SetText(mesh, "伤害 120"));
        Assert.Equal("伤害 120", mesh.Text);

        // An Image is not a layout group, so this call must pass without throwing.
        Utils.SetLayoutGroupAlignment(image, 4);
        var group = obj.AddComponent<VerticalLayoutGroup>();
        Utils.SetLayoutGroupAlignment(group, 7);
        Assert.Equal(TextAnchor.LowerCenter, group.ChildAlignment);

        Utils.SetPivot(obj.Transform, 0, 1);
        Assert.Equal(new Vector2(0, 1), obj.RectTransform!.Pivot);
        var plain = new SceneObject("Plain");
        // A position other than zero makes any unwanted move visible, as this object has no
        // RectTransform whose pivot could be set.
        plain.Transform.LocalPosition = new Vector3(1, 2, 3);
        Utils.SetPivot(plain.Transform, 0, 0);
        Assert.Equal(new Vector3(1, 2, 3), plain.Transform.LocalPosition);
    }

    [Fact]
    public void Layout_rebuild_sizes_a_fitted_element_at_once()
    {
        using var run = new EngineRun();
        var obj = SceneObject.CreateUI("Box");
        obj.AddComponent<VerticalLayoutGroup>().ChildControlHeight = true;
        obj.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var child = SceneObject.CreateUI("Line", obj.Transform);
        child.RectTransform!.SizeDelta = new Vector2(100, 37);
        // No frame is stepped, so the child's height of 37 can reach the fitted parent only
        // through this call.
        Utils.ForceRebuildLayoutImmediate(obj.Transform);
        Assert.Equal(37, obj.RectTransform!.Rect.Height, 1f);
        Utils.ForceRebuildLayoutImmediate(null);
    }
}
