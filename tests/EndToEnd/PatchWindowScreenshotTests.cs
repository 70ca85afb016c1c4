using EndToEnd.Tests.Support;
using Engine;
using Engine.Hosting.Window;
using Engine.UI;
using FrameWork;
using Patch.Config;

namespace EndToEnd.Tests;

/// <summary>The built-in patch window in a real window, as it stands in the middle of a download, read back from a screenshot.</summary>
public sealed class PatchWindowScreenshotTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private readonly TempFolder _folder = new("patch-e2e");

    public void Dispose() => _folder.Dispose();

    [SkippableFact]
    public void Patch_window_mid_download_shows_bar_texts_and_the_update_notice()
    {

        string png = Path.Combine(_folder, "patch.png"), failed = Path.Combine(_folder, "failed.png");
        using (var display = VirtualDisplay.StartForThisProcessOrSkip(Width, Height + 80))
        using (var host = new WindowHost(new WindowHostOptions { Width = Width, Height = Height, Resizable = false, Title = "patch window test" }))
        {
            EngineTestHooks.PersistentDataPath = _folder;
            var root = SceneObject.CreateUI("UIRoot");
            root.RectTransform!.Stretch();
            var canvas = root.AddComponent<Canvas>();
            canvas.ReferenceResolution = new System.Numerics.Vector2(Width, Height);
            root.AddComponent<GraphicRaycaster>();
            var inner = SceneObject.CreateUI("Root", root.Transform);
            inner.RectTransform!.Stretch();
            var template = BuiltinResources.Load<ObjectTemplate>("PatchWindow");
            Assert.NotNull(template);
            var window = template!.Instantiate(inner.Transform).GetComponent<PatchWindow>()!;
            var load = PatchConfig.LoadConfigs();
            for (int i = 0; i < 60 && !load.IsCompleted; i++) host.Step();
            // The window's start sets its first status line once the tips are there.
            for (int i = 0; i < 3; i++) host.Step();

            window.txtVersion!.Value = "版本号 2.3.7";
            window.UpdateProgress(0.45f);
            window.SetMessage("12/27 4.5MB/10.0MB");
            window.ShowUpgradeNotice(new PatchNotice
            {
                title = "更新公告",
                content = string.Join("\n", Enumerable.Range(1, 12).Select(i => $"{i}. 本次更新修复了若干问题, 优化了战斗表现与界面显示效果。")),
            });
            for (int i = 0; i < 20; i++) host.Step();
            host.RaylibDevice.CaptureNextFrame(png);
            host.Step();

            // A download that fails shows its box while the update notice is still up.
            window.ShowMessageBox("下载失败", () => { }, null, null, true);
            for (int i = 0; i < 5; i++) host.Step();
            host.RaylibDevice.CaptureNextFrame(failed);
            host.Step();
        }
        Assert.True(File.Exists(png), "no screenshot written");
        string keep = Path.Combine(Path.GetTempPath(), "patch-window-mid-download.png");
        File.Copy(png, keep, overwrite: true);

        var image = PngImage.Load(png);
        Assert.Equal((Width, Height), (image.Width, image.Height));
        // The bar (1000 wide, centred, 70 px above the bottom): filled to 45 % in the accent colour, empty after.
        int barY = Height - 81;
        Assert.True(IsNear(image[200, barY], (56, 133, 219)), $"bar fill at 200: {image[200, barY]}");
        Assert.False(IsNear(image[1000, barY], (56, 133, 219)), $"bar past the fill at 1000: {image[1000, barY]}");
        // The empty track stands out from the background around it.
        var track = image[1000, barY];
        var background = image[1000, barY + 30];
        Assert.True(Math.Max(Math.Abs(track.R - background.R), Math.Max(Math.Abs(track.G - background.G), Math.Abs(track.B - background.B))) >= 24,
            $"the track {track} is lost against the background {background}");
        // The notice panel over the background, with text drawn inside it.
        int textPixels = 0;
        for (int y = 150; y < 560; y++)
            for (int x = 260; x < 1020; x++)
                if (image[x, y].R > 200 && image[x, y].G > 200) textPixels++;
        Assert.True(textPixels > 2000, $"only {textPixels} bright pixels in the notice");

        // The failure box covers the notice in one frame: no edge of the notice shows beside or above it.
        var box = PngImage.Load(failed);
        var bare = Rgb(image[20, 300]);
        foreach (var (x, y) in new[] { (245, 300), (1035, 300), (640, 93), (640, 567) })
            Assert.True(IsNear(box[x, y], bare, tolerance: 6), $"({x},{y}) beside the box: {box[x, y]}, the background is {bare}");
        Assert.False(IsNear(box[640, 120], bare, tolerance: 6), "no box drawn");
    }

    private static (int R, int G, int B) Rgb((byte R, byte G, byte B, byte A) p) => (p.R, p.G, p.B);

    /// <summary>
    /// Each channel is compared separately, so with the default tolerance an expected 56 accepts 32
    /// to 80.
    /// </summary>
    private static bool IsNear((byte R, byte G, byte B, byte A) p, (int R, int G, int B) c, int tolerance = 24) =>
        Math.Abs(p.R - c.R) <= tolerance && Math.Abs(p.G - c.G) <= tolerance && Math.Abs(p.B - c.B) <= tolerance;
}
