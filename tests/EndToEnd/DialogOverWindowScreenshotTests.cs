using EndToEnd.Tests.Support;
using Engine;
using Engine.Hosting.Window;
using FrameWork;

namespace EndToEnd.Tests;

/// <summary>
/// Shows the sample main window in a real window on a private virtual display, then the sample
/// dialog over it with the global mask behind the dialog, and reads both frames back.
/// </summary>
public sealed class DialogOverWindowScreenshotTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    // The sample mask template's alpha: a window without its preset mask colour is tinted in the mask's own colour.
    private const float MaskAlpha = 0.5f;

    // The sample templates' own colours.
    private static readonly Color MainBackground = new(0.16f, 0.3f, 0.45f, 1f);
    private static readonly Color DialogBackground = new(0.95f, 0.95f, 0.92f, 1f);

    private readonly TempFolder _folder = new("dialog-e2e");

    public void Dispose() => _folder.Dispose();

    private sealed class SampleMain : UIBase
    {
        public static string uiName = "SampleMainWindow";
        public override string name => uiName;
    }

    private sealed class SampleDialog : UIBase
    {
        public static string uiName = "SampleDialog";
        public override string name => uiName;
    }

    /// <summary>Pumps the window manager each frame, as the root object does in the game.</summary>
    private sealed class Pump : Script
    {
        protected override void OnUpdate() => UIManager.instance.Update();
        protected override void OnLateUpdate() => UIManager.instance.LateUpdate();
    }

    [SkippableFact]
    public void Dialog_shows_over_the_main_window_with_the_mask_tinting_it()
    {
        string before = Path.Combine(_folder, "main.png"), after = Path.Combine(_folder, "dialog.png");
        using (var display = VirtualDisplay.StartForThisProcessOrSkip(Width, Height + 80))
        using (var host = new WindowHost(new WindowHostOptions { Width = Width, Height = Height, Resizable = false, Title = "dialog test" }))
        {
            Assert.True(UIManager.instance.Init().Result, "no UI root");
            using var content = SampleContent.Serve();
            new SceneObject("Pump").AddComponent<Pump>();
            new SceneObject("Tasks").AddComponent<TaskEngine>();
            Await(host, UIManager.instance.InitStatics<UIGlobalMask>());

            var main = Await(host, UIManager.instance.Show<SampleMain>());
            Assert.NotNull(main);
            main!.depthLevel = EDepthLevel.MainWnd;
            Capture(host, before, settle: 30);

            var dialog = Await(host, UIManager.instance.Show<SampleDialog>(visible: false));
            Assert.NotNull(dialog);
            dialog!.depthLevel = EDepthLevel.SecondDlg;
            dialog.blockMaskParam = BlockMaskParam.AC(new Color(0, 0, 0, MaskAlpha));
            dialog.SetActive(true);
            // The dialog's open clip lasts a quarter second; the window runs on the wall clock.
            Capture(host, after, settle: 45);
            Assert.True(UIManager.instance.globalMask?.activeSelf ?? false, "the global mask is not showing");
        }

        var plain = PngImage.Load(before);
        var masked = PngImage.Load(after);
        Assert.Equal((Width, Height), (masked.Width, masked.Height));
        Assert.True(DistinctColours(masked) >= 20, "the frame is blank or flat");

        // Inside the dialog, clear of its text and button: the dialog's own colour, untinted.
        foreach (var (x, y) in new[] { (335, 175), (945, 175), (335, 545), (945, 545), (640, 400) })
            AssertNear(DialogBackground.ToBytes(), masked[x, y], $"dialog at ({x},{y})");

        // Outside the dialog: the main window's colour in the first frame, darkened by the tint in the second.
        foreach (var (x, y) in new[] { (60, 360), (1220, 360), (60, 680), (1220, 680), (640, 660) })
        {
            var bare = plain[x, y];
            AssertNear(MainBackground.ToBytes(), bare, $"main window at ({x},{y})");
            var expected = ((byte)(bare.R * (1 - MaskAlpha)), (byte)(bare.G * (1 - MaskAlpha)), (byte)(bare.B * (1 - MaskAlpha)), (byte)255);
            AssertNear(expected, masked[x, y], $"masked main window at ({x},{y})");
        }
    }

    /// <summary>
    /// Steps frames while waiting, because a task that needs the engine to advance would never end
    /// if this thread blocked on it. It gives up after 600 frames, and GetResult rethrows the
    /// task's own exception.
    /// </summary>
    private static T Await<T>(WindowHost host, Task<T> task)
    {
        for (int i = 0; i < 600 && !task.IsCompleted; i++) host.Step();
        Assert.True(task.IsCompleted, "task did not complete");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Wraps the task as a Task&lt;bool&gt; to reuse the loop above. The inner GetResult passes a
    /// failure on; without it the continuation would succeed even when the task had failed.
    /// </summary>
    private static void Await(WindowHost host, Task task) => Await(host, task.ContinueWith(t => { t.GetAwaiter().GetResult(); return true; }, TaskScheduler.Default));

    /// <summary>Runs <paramref name="settle"/> frames, then saves the next one.</summary>
    private static void Capture(WindowHost host, string path, int settle)
    {
        for (int i = 0; i < settle; i++) host.Step();
        // Only requests the capture; the Step after it draws the frame and writes the file.
        host.RaylibDevice.CaptureNextFrame(path);
        host.Step();
        Assert.True(File.Exists(path), "no screenshot written to " + path);
    }

    /// <summary>
    /// Samples every second pixel both ways, 640 by 360 points in a 1280 by 720 frame, and packs
    /// red, green and blue into one int as the set's key.
    /// </summary>
    private static int DistinctColours(PngImage image)
    {
        var colours = new HashSet<int>();
        for (int y = 0; y < image.Height; y += 2)
            for (int x = 0; x < image.Width; x += 2)
            {
                var (r, g, b, _) = image[x, y];
                colours.Add(r << 16 | g << 8 | b);
            }
        return colours.Count;
    }

    /// <summary>
    /// Each colour channel may differ by up to the tolerance, inclusive; alpha appears only in the
    /// message.
    /// </summary>
    private static void AssertNear((byte R, byte G, byte B, byte A) expected, (byte R, byte G, byte B, byte A) actual, string where, int tolerance = 10) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance,
            $"{where}: expected about {expected}, saw {actual}");
}
