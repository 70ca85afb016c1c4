using System.Diagnostics;
using Client.Launch;
using Engine;
using Engine.Hosting.Window;
using Engine.Rendering;
using Engine.UI;
using FrameWork;

/// <summary>
/// Timing run (not a BenchmarkDotNet suite) in a 1280 x 720 window: milliseconds per frame of the
/// glass shot, the grey and invert effect and the radial blur (10 loops) over a full-screen
/// picture, each beside a frame that only presents (one plain copy to the back buffer), all in one
/// run. Needs a display: bash bench/RenderTiming/run.sh (under Xvfb when there is none).
/// </summary>
public static class RenderRun
{
    private const int Width = 1280, Height = 720, Warmup = 30, Frames = 300;

    public static void Run()
    {
        using var host = new WindowHost(new WindowHostOptions { Width = Width, Height = Height, Resizable = false, Title = "render timing" });
        App.TargetFrameRate = 100_000;
        var pipeline = LaunchPipeline.Install();
        var glass = (GlassBlurRenderPassFeature)pipeline.DefaultRenderer.Features[0];

        double plain = Measure(host, "present only", () => { });

        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.RenderPostProcessing = true;
        ShowPicture(camera);
        var profile = new VolumeProfile();
        var basic = profile.Add<BasicEffectVolume>();
        var radial = profile.Add<RadialBlurVolume>();
        new SceneObject("Volume").AddComponent<Volume>().Profile = profile;
        double scene = Measure(host, "picture, no effect", () => { });

        glass.SetActive(true);
        double shot = Measure(host, "glass shot", () => GlassCtrl.takeShot = true);
        glass.SetActive(false);

        basic.enableEffect.Override(true);
        basic.colroGray.Override(true);
        basic.invertColor.Override(true);
        double grey = Measure(host, "grey and invert", () => { });
        basic.enableEffect.Override(false);

        radial.enableEffect.Override(true);
        radial.BlurTimes.Override(10);
        radial.BlurRange.Override(3f);
        double blur = Measure(host, "radial blur, 10 loops", () => { });

        Console.WriteLine();
        Console.WriteLine($"ratio to a present-only frame ({plain:0.00} ms): glass {shot / plain:0.00} (goal 8), grey/invert {grey / plain:0.00} (goal 2), radial {blur / plain:0.00} (goal 3)");
        Console.WriteLine($"ratio to the picture without effect ({scene:0.00} ms): glass {shot / scene:0.00}, grey/invert {grey / scene:0.00}, radial {blur / scene:0.00}");
        Console.WriteLine($"temporary targets made in the whole run: {host.RaylibDevice.TemporaryTargetsCreated}");
    }

    private static double Measure(WindowHost host, string name, Action beforeFrame)
    {
        for (int i = 0; i < Warmup; i++)
        {
            beforeFrame();
            host.Step();
        }
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++)
        {
            beforeFrame();
            host.Step();
        }
        double ms = watch.Elapsed.TotalMilliseconds / Frames;
        Console.WriteLine($"{name,-24} {ms,8:0.00} ms per frame");
        return ms;
    }

    /// <summary>A screen-sized gradient with an edge, drawn by the camera through a camera-mode canvas.</summary>
    private static void ShowPicture(Camera camera)
    {
        var texture = new Texture2D(Width, Height);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                texture.SetPixel(x, y, y >= Height / 2 ? new Color(0.1f, 0.3f, 0.9f) : new Color(0.95f, 0.85f, (float)x / Width));
        texture.Apply();
        var root = SceneObject.CreateUI("Picture");
        root.RectTransform!.Stretch();
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        root.AddComponent<RawImage>().Texture = texture;
    }
}
