/*
 * Checks how screen positions are converted into the local space of the UI root, for pointer
 * events and for points seen by a world camera.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using FrameWork;

namespace Framework.Tests.UI;

public class UtilsPointerTests
{
    [Fact]
    public void Pointer_and_camera_points_land_in_the_ui_roots_space()
    {
        using var fx = new UiFixture();
        var root = (RectTransform)UIManager.instance.uiRoot!.Parent!;
        fx.Host.Step();
        var data = new PointerEventData { Position = new Vector2(300, 200) };
        // The screen is 1280 x 720 and the root's origin lies at its centre: 300 - 640 = -340 and
        // 200 - 360 = -160.
        Assert.Equal(new Vector3(-340, -160, 0), Utils.GetDragUIPosition(data));

        var plain = new SceneObject("plain");
        plain.Transform.SetParent(root, false);
        plain.Transform.LocalPosition = new Vector3(1, 2, 9);
        Utils.SetDragUIPosition(plain.Transform, data);
        // The old depth of 9 is overwritten with 0 as well.
        Assert.Equal(new Vector3(-340, -160, 0), plain.Transform.LocalPosition);

        var cam = new SceneObject("world cam").AddComponent<Camera>();
        var world = new Vector3(2, 1, 10);
        var screen = cam.WorldToScreenPoint(world);
        var local = Utils.GetUIPointOfCamAndParent(cam, world, root);
        Assert.Equal(screen.X - 640, local.X, 2);
        Assert.Equal(screen.Y - 360, local.Y, 2);
    }
}
