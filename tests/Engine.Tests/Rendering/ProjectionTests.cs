/*
 * Checks the camera's conversions between world and screen space, and how the main camera is
 * chosen. Each test opens its own HeadlessHost, with a fixed 800 by 400 screen where pixels
 * matter, then adds cameras to new scene objects. The round trips allow a small tolerance because
 * the camera is turned, while the unrotated orthographic cases compare exact values.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class ProjectionTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void World_and_screen_points_map_both_ways_and_rays_pass_through(bool orthographic)
    {
        using var host = new HeadlessHost(width: 800, height: 400);
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.Transform.Position = new Vector3(1, 2, -10);
        camera.Transform.LocalEulerAngles = new Vector3(0, 20, 0);

        // Right and Up are perpendicular to Forward, so the sideways offsets leave the depth at
        // 10, which is what screen.Z must report in spite of the 20 degree turn.
        var world = camera.Transform.Position + camera.Transform.Forward * 10 + camera.Transform.Right * 1.5f + camera.Transform.Up * 0.5f;
        var screen = camera.WorldToScreenPoint(world);
        Assert.Equal(10f, screen.Z, 3);
        Assert.True(screen.X > 400 && screen.Y > 200, $"right and up of the centre: {screen}");
        Assert.True(Vector3.Distance(world, camera.ScreenToWorldPoint(screen)) < 1e-3f);

        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The projection onto the ray gives the distance to its nearest point, which is only true
        // for a direction of unit length.
        float along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f);

        // The centre of the screen looks straight ahead; the bottom-left corner is the origin.
        var centre = camera.ScreenToWorldPoint(new Vector3(400, 200, 5));
        Assert.True(Vector3.Distance(centre, camera.Transform.Position + camera.Transform.Forward * 5) < 1e-3f);
        Assert.Equal(Vector3.Zero, camera.ScreenToViewportPoint(Vector3.Zero));
    }

    [Fact]
    public void Orthographic_size_is_half_the_view_height()
    {
        using var host = new HeadlessHost(width: 800, height: 400);
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5;
        // Ten units of view height over 400 pixels make 40 pixels per unit, so 5 units up is 200 +
        // 5 * 40 = 400, the top edge.
        Assert.Equal(new Vector3(400, 400, 1), camera.WorldToScreenPoint(new Vector3(0, 5, 1)));
        Assert.Equal(new Vector3(800, 200, 1), camera.WorldToScreenPoint(new Vector3(10, 0, 1)));
    }

    [Fact]
    public void Main_camera_is_the_first_enabled_one_tagged_main()
    {
        using var host = new HeadlessHost();
        Assert.Null(Camera.Main);
        // This camera is created first but has no main tag, so creation order alone must not win.
        new SceneObject("other").AddComponent<Camera>();
        var main = new SceneObject("main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        Assert.Null(Camera.Main);
    }
}
