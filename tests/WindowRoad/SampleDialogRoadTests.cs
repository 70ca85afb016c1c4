using Client.Launch;
using EndToEnd.Tests.Support;
using Engine;
using Engine.Hosting.Window;
using FrameWork;
using NativeApp;

namespace WindowRoad.Tests;

/// <summary>
/// The real road in a window, at the machine's own device grade: boot against the development
/// server, then a click on the main window's button opens the sample dialog behind its modal mask,
/// which shows the main window beneath it (blurred when the look blurs), and a click on its close
/// button brings the main window back unchanged; once with the dialog's own choice, once with the
/// UI snapshot blur.
/// </summary>
public sealed class SampleDialogRoadTests : IDisposable
{
    private const int Width = 1280, Height = 720;

    // Window points (top-left origin) of the sample templates at 1280 x 720.
    private static readonly (int X, int Y) OpenButton = (640, 360);
    private static readonly (int X, int Y) CloseButton = (640, 500);
    // Where the pointer rests while a frame is read: over no control, so no button shows its hover tint.
    private static readonly (int X, int Y) Rest = (20, 700);

    private readonly SampleDistribution _dist = new();
    private readonly TempFolder _data = new("dialog-road");

    public void Dispose()
    {
        _dist.Dispose();
        _data.Dispose();
    }

    [SkippableFact]
    public void A_click_opens_the_dialog_over_the_main_window_seen_blurred_through_the_mask_and_its_close_button_closes_it()
    {
        using var display = VirtualDisplay.StartForThisProcessOrSkip(Width, Height);
        using var pointer = FakePointer.OpenOrSkip(display.Display, "click");

        PngImage plain;
        int grade;
        var shots = new List<(string Look, bool Blurred, PngImage At10, PngImage At20, PngImage Closed)>();
        Color mask;
        using (var host = new WindowHost(new WindowHostOptions { Width = Width, Height = Height, Resizable = false, Title = "dialog road" }))
        {
            EngineTestHooks.PersistentDataPath = _data;
            LaunchScene.Build();
            LaunchSetup.Build(_dist.VersionUrl);
            Assert.True(host.RunUntil(() => GameStartWatch.GameHasStarted, 3_000), "the game did not start");
            Assert.True(host.RunUntil(() => UIManager.instance.Get("SampleMainWindow")?.activeSelf == true, 600), "no main window");
            pointer!.MoveTo(Rest.X, Rest.Y);
            plain = Capture(host, "main.png", settle: 20);
            grade = HardwareProfiler.GetGrade();
            mask = UIGlobalMask.defaultColor;

            // The dialog's own choice: the live blur above grade 0, the plain tint at grade 0.
            shots.Add(OpenAndClose(host, pointer!, grade > 0 ? "Blur" : "tint (grade 0)", grade > 0));
            // As when launched with the demo "dialog-ui" (read when the dialog loads): the UI snapshot, the tint at grade 0.
            App.LaunchOptions = new Dictionary<string, string> { ["demo"] = "dialog-ui" };
            shots.Add(OpenAndClose(host, pointer!, grade > 0 ? "UiBlur" : "UiBlur at grade 0 (tint)", grade > 0));
        }

        foreach (var (look, blurred, at10, at20, closed) in shots)
        {
            ModalMaskChecks.MaskShowsTheWindowBeneath(plain, at10, mask, blurred, look + ", 10 frames after opening");
            ModalMaskChecks.SameOutsideTheDialog(at10, at20, look + " between frames 10 and 20 after opening");
            ModalMaskChecks.SameFrame(plain, closed, look + ": the main window after closing the dialog");
        }
    }

    /// <summary>Opens the dialog by a click on the main window's button, takes frames 10 and 20 after it opened, closes it by a click.</summary>
    private (string, bool, PngImage, PngImage, PngImage) OpenAndClose(WindowHost host, FakePointer pointer, string look, bool blurred)
    {
        Click(host, pointer, OpenButton);
        Assert.True(host.RunUntil(() => UIManager.instance.Get("SampleDialog")?.activeSelf == true, 600), $"{look}: the click did not open the dialog");
        Assert.True(UIManager.instance.globalMask?.activeSelf ?? false, $"{look}: the global mask is not showing");
        var at10 = Capture(host, look + "-10.png", settle: 9);
        var at20 = Capture(host, look + "-20.png", settle: 9);
        Click(host, pointer, CloseButton);
        Assert.True(host.RunUntil(() => UIManager.instance.Get("SampleDialog")?.activeSelf != true, 600), $"{look}: the close button did not close the dialog");
        pointer.MoveTo(Rest.X, Rest.Y);
        var closed = Capture(host, look + "-closed.png", settle: 30);
        Assert.False(UIManager.instance.globalMask!.activeSelf, $"{look}: the mask stayed after the dialog closed");
        return (look, blurred, at10, at20, closed);
    }

    /// <summary>Clicks from another thread while the window keeps polling, as a user's hand would.</summary>
    private static void Click(WindowHost host, FakePointer pointer, (int X, int Y) at)
    {
        // The sleeps would block the frame loop if they ran on the calling thread; here that
        // thread keeps stepping the host until the click is over.
        var hand = new Thread(() =>
        {
            pointer.MoveTo(at.X, at.Y);
            Thread.Sleep(100);
            // Held over several frames, so press and release land in different polls however long a frame takes.
            pointer.Click(heldMilliseconds: 400);
        });
        hand.Start();
        while (hand.IsAlive) host.Step();
        // A few more frames, so the release is polled and handled before the caller checks the
        // result.
        host.Step(3);
    }

    /// <summary>Runs <paramref name="settle"/> frames and reads the next one back.</summary>
    private PngImage Capture(WindowHost host, string name, int settle)
    {
        string path = Path.Combine(_data, name.Replace(' ', '-'));
        host.Step(settle);
        host.RaylibDevice.CaptureNextFrame(path);
        host.Step();
        Assert.True(File.Exists(path), "no screenshot written to " + path);
        return PngImage.Load(path);
    }
}
