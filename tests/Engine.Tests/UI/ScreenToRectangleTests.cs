/*
 * Checks the conversion from a screen point to a rectangle's local coordinates, and the camera
 * reported with a press. A rectangle standing in the world is met by a ray from the camera, which
 * can fail, while content of a screen-space canvas is measured directly in screen pixels. The
 * helpers create a camera and a board in front of it or behind it, so each test changes only the
 * projection, turn or depth it is about.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class ScreenToRectangleTests
{
    /// <summary>
    /// The camera gets no position or rotation. The boards rely on that: positive z is in front of
    /// it and negative z behind.
    /// </summary>
    private static Camera MakeCamera(bool orthographic = false)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 5f;
        return cam;
    }

    /// <summary>A rectangle standing in the world (no canvas), 10 units in front of the camera.</summary>
    private static RectTransform WorldRect(float z = 10f, float turnY = 0f)
    {
        var so = SceneObject.CreateUI("board");
        var rt = so.RectTransform!;
        // The offset of 1 in x separates local from world coordinates, so returning the world
        // point by mistake would fail the comparison.
        rt.Position = new Vector3(1, 0, z);
        rt.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnY);
        return rt;
    }

    /// <summary>
    /// A round trip: a known local point is taken to the world, projected to the screen and
    /// converted back. The turned case also needs the ray to meet a slanted plane at the right
    /// depth.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, true)]
    [InlineData(true, 0f, true)]
    [InlineData(false, 0.7f, true)]
    public void A_camera_ray_meets_the_rectangle_where_the_camera_shows_its_points(bool orthographic, float turnY, bool hit)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(orthographic);
        var rect = WorldRect(turnY: turnY);
        // Without a turn, local (2, -1.5) becomes world (3, -1.5, 10), and the conversion must
        // lead back to 2 and not 3.
        var onBoard = rect.TransformPoint(new Vector3(2, -1.5f, 0));
        var screen = cam.WorldToScreenPoint(onBoard);

        Assert.Equal(hit, RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, new Vector2(screen.X, screen.Y), cam, out var local));
        Assert.Equal(2f, local.X, 2);
        Assert.Equal(-1.5f, local.Y, 2);
    }

    [Fact]
    public void A_ray_along_the_plane_or_meeting_it_behind_is_no_point()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(orthographic: true);
        // A quarter turn about the y axis lays the plane along the view direction. Orthographic
        // rays run parallel to that direction, so they do not cross the plane whichever pixel is
        // chosen.
        var edgeOn = WorldRect(turnY: MathF.PI / 2);
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(edgeOn, new Vector2(640, 360), cam, out var local));
        // A failed conversion still sets the out value, to zero.
        Assert.Equal(Vector2.Zero, local);
        // This plane faces the camera squarely, but the ray would have to run backwards to reach
        // it, so the result is false too.
        var behind = WorldRect(z: -10f);
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(behind, new Vector2(640, 360), cam, out _));
    }

    [Fact]
    public void Canvas_content_is_met_in_screen_pixels_with_or_without_the_drawing_camera()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera();
        var canvas = UIKit.Canvas("c");
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        var rect = UIKit.Rect("r", canvas.Transform, 100, 50, 200, 100);
        // The same answer is expected with null and with the camera. The rectangle starts at (100,
        // 50), so (130, 90) is (30, 40) from its lower-left corner either way.
        foreach (var c in new[] { null, cam })
        {
            Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, new Vector2(130, 90), c, out var local));
            Assert.Equal(new Vector2(30, 40), local);
        }
    }

    [Fact]
    public void A_press_reports_the_camera_of_a_camera_mode_canvas_and_none_for_an_overlay()
    {
        Probe.Log.Clear();
        using var host = new HeadlessHost();
        var cam = MakeCamera();
        var overlay = UIKit.Canvas("overlay", order: 1);
        var overlayProbe = UIKit.Image("o", overlay.Transform, 0, 0, 100, 100).SceneObject.AddComponent<Probe>();
        var camera = UIKit.Canvas("camera", order: 0);
        camera.RenderMode = RenderMode.ScreenSpaceCamera;
        camera.WorldCamera = cam;
        // The nested canvas gets no render mode or camera of its own, so the camera reported for
        // its image has to come from the root above it.
        var child = UIKit.Canvas("nested", parent: camera.Transform);
        var cameraProbe = UIKit.Image("k", child.Transform, 300, 300, 100, 100).SceneObject.AddComponent<Probe>();

        // The two images do not overlap: this point reaches only the one under the camera canvas,
        // and (50, 50) only the overlay's.
        host.Click(350, 350);
        Assert.Same(cam, cameraProbe.Last!.PressEventCamera);
        host.Click(50, 50);
        Assert.Null(overlayProbe.Last!.PressEventCamera);
    }
}
