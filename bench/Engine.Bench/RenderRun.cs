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
/// run, with the bytes each frame allocates on the engine's thread. Needs a display: bash bench/RenderTiming/run.sh (under Xvfb when there is none).
/// </summary>
public static class RenderRun
{
    private const int Width = 1280, Height = 720, Warmup = 10, Frames = 60;

    private const int Rounds = 7;

    public static void Run()
    {
        using var host = new WindowHost(new WindowHostOptions { Width = Width, Height = Height, Resizable = false, Title = "render timing" });
        App.TargetFrameRate = 100_000;
        var pipeline = LaunchPipeline.Install();
        var glass = (GlassBlurRenderPassFeature)pipeline.DefaultRenderer.Features[0];
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.RenderPostProcessing = true;
        var picture = ShowPicture(camera);
        var profile = new VolumeProfile();
        var basic = profile.Add<BasicEffectVolume>();
        var radial = profile.Add<RadialBlurVolume>();
        radial.BlurTimes.Override(10);
        radial.BlurRange.Override(3f);
        new SceneObject("Volume").AddComponent<Volume>().Profile = profile;

        // Each mode switches the frame to one case; the rounds interleave them, so a busy moment of the machine touches them all.
        var modes = new (string Name, Action Enter)[]
        {
            ("present only", () => { camera.Enabled = false; picture.SetActive(false); }),
            ("picture, no effect", () => { camera.Enabled = true; picture.SetActive(true); }),
            ("glass shot", () => glass.SetActive(true)),
            ("grey and invert", () => { glass.SetActive(false); basic.enableEffect.Override(true); basic.colroGray.Override(true); basic.invertColor.Override(true); }),
            ("radial blur, 10 loops", () => { basic.enableEffect.Override(false); radial.enableEffect.Override(true); }),
        };
        var samples = modes.Select(_ => new List<double>()).ToArray();
        var bytes = new long[modes.Length];
        for (int round = 0; round < Rounds; round++)
        {
            radial.enableEffect.Override(false);
            for (int m = 0; m < modes.Length; m++)
            {
                modes[m].Enter();
                var (ms, allocated) = Measure(host, m == 2);
                samples[m].Add(ms);
                bytes[m] = allocated;
            }
        }
        var median = samples.Select(s => s.OrderBy(v => v).ElementAt(s.Count / 2)).ToArray();
        for (int m = 0; m < modes.Length; m++) Console.WriteLine($"{modes[m].Name,-24} {median[m],8:0.00} ms per frame (median of {Rounds} rounds of {Frames}), {bytes[m],7} bytes allocated per frame (last round)");
        double plain = median[0], scene = median[1];
        Console.WriteLine();
        Console.WriteLine($"ratio to a present-only frame ({plain:0.00} ms): glass {median[2] / plain:0.00} (goal 8), grey/invert {median[3] / plain:0.00} (goal 2), radial {median[4] / plain:0.00} (goal 3)");
        Console.WriteLine($"ratio to the picture without effect ({scene:0.00} ms): glass {median[2] / scene:0.00}, grey/invert {median[3] / scene:0.00}, radial {median[4] / scene:0.00}");
        Console.WriteLine($"temporary targets made in the whole run: {host.RaylibDevice.TemporaryTargetsCreated}");
    }

    /// <summary>Milliseconds per frame and bytes allocated per frame on this thread, after a warm-up.</summary>
    private static (double Ms, long Bytes) Measure(WindowHost host, bool shots)
    {
        for (int i = 0; i < Warmup; i++)
        {
            if (shots) GlassCtrl.takeShot = true;
            host.Step();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++)
        {
            if (shots) GlassCtrl.takeShot = true;
            host.Step();
        }
        double ms = watch.Elapsed.TotalMilliseconds / Frames;
        return (ms, (GC.GetAllocatedBytesForCurrentThread() - before) / Frames);
    }

    /// <summary>A screen-sized gradient with an edge, drawn by the camera through a camera-mode canvas.</summary>
    private static SceneObject ShowPicture(Camera camera)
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
        return root;
    }
}
