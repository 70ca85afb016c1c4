/*
 * Drives a real window with X pointer events and checks what the UI makes of them. Each test
 * starts a virtual display, opens a fake pointer on it and creates the window host, then builds a
 * canvas with one target. Nothing is drawn or dispatched until the host is stepped, so pointer
 * moves and clicks only show after further steps. One test compares the recorded pointer
 * callbacks, the other compares pixels of two captured frames.
 */
using EndToEnd.Tests.Support;
using Engine;
using Engine.Hosting.Window;
using Engine.UI;

namespace EndToEnd.Tests;

/// <summary>Points at and clicks a real window on a private virtual display through the X server, as a user or a test tool does.</summary>
public sealed class PointerWindowTests : IDisposable
{
    private readonly TempFolder _folder = new("pointer-e2e");

    public void Dispose() => _folder.Dispose();

    private const int Width = 640;
    private const int Height = 360;

    private sealed class Target : Script, IPointerDownReceiver, IPointerUpReceiver, IPointerClickReceiver
    {
        /// <summary>
        /// Keeps callbacks in arrival order, so the final comparison catches a lost, doubled or
        /// swapped event.
        /// </summary>
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEventData eventData) => Events.Add("down");
        public void OnPointerUp(PointerEventData eventData) => Events.Add("up");
        public void OnPointerClick(PointerEventData eventData) => Events.Add("click");
    }

    [SkippableFact]
    public void Clicks_shorter_than_a_frame_are_each_a_down_an_up_and_a_click()
    {
        using var display = VirtualDisplay.StartForThisProcessOrSkip(Width, Height);
        using var pointer = FakePointer.OpenOrSkip(display.Display, "click");
        using var host = new WindowHost(new WindowHostOptions { Width = Width, Height = Height, Resizable = false, Title = "click test" });
        // Long frames: every 12 ms click falls inside one of them.
        App.TargetFrameRate = 20;

        var root = SceneObject.CreateUI("Root");
        root.RectTransform!.Stretch();
        root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        var panel = SceneObject.CreateUI("Panel", root.Transform);
        panel.RectTransform!.Stretch();
        panel.AddComponent<Image>().Color = Color.White;
        var target = panel.AddComponent<Target>();

        const int clicks = 5;
        // The clicks need a thread of their own: their sleeps would otherwise hold up the stepping
        // loop, and no frame would run during a press.
        var clicker = new Thread(() =>
        {
            pointer!.MoveTo(Width / 2, Height / 2);
            Thread.Sleep(200);
            for (int i = 0; i < clicks; i++)
            {
                pointer.Click(heldMilliseconds: 12);
                // At 20 frames a second a frame lasts 50 ms, so this pause spans about three
                // frames and keeps one click apart from the next.
                Thread.Sleep(150);
            }
        });
        // Runs a few frames first, so the window and its UI are up before the pointer moves.
        host.Step(3);
        clicker.Start();
        while (clicker.IsAlive) host.Step();
        // Gives input still queued when the thread ends a few frames to reach the target.
        host.Step(5);

        var expected = Enumerable.Range(0, clicks).SelectMany(_ => new[] { "down", "up", "click" });
        Assert.Equal(expected, target.Events);
    }

    [SkippableFact]
    public void A_hovered_button_is_visibly_brighter()
    {
        using var display = VirtualDisplay.StartForThisProcessOrSkip(Width, Height);
        using var pointer = FakePointer.OpenOrSkip(display.Display, "hover");
        using var host = new WindowHost(new WindowHostOptions { Width = Width, Height = Height, Resizable = false, Title = "hover test" });
        var colour = new Color(0.35f, 0.38f, 0.45f); // the patch window's button colour

        var root = SceneObject.CreateUI("Root");
        root.RectTransform!.Stretch();
        root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        var buttonObject = SceneObject.CreateUI("Button", root.Transform);
        var rect = buttonObject.RectTransform!;
        // Centred at 200 by 80, the button covers x 220 to 420 and y 140 to 220 of the window.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        rect.SizeDelta = new System.Numerics.Vector2(200, 80);
        var image = buttonObject.AddComponent<Image>();
        image.Color = colour;
        buttonObject.AddComponent<Button>().TargetGraphic = image;

        // Parks the pointer outside the button, so the first capture shows its normal colour.
        pointer!.MoveTo(10, 10);
        string plain = Path.Combine(_folder, "plain.png"), hovered = Path.Combine(_folder, "hovered.png");
        host.Step(5);
        // The capture is only requested here; the step after it draws the frame that is saved.
        host.RaylibDevice.CaptureNextFrame(plain);
        host.Step();
        pointer.MoveTo(Width / 2, Height / 2);
        host.Step(5);
        host.RaylibDevice.CaptureNextFrame(hovered);
        host.Step();

        // Reads (380, 200), inside the button but away from the pointer at (320, 180).
        var before = PngImage.Load(plain)[Width / 2 + 60, Height / 2 + 20];
        var after = PngImage.Load(hovered)[Width / 2 + 60, Height / 2 + 20];
        // Red 0.35 is about 89 of 255, so the hovered red must reach about 107.
        var expected = colour.ToBytes();
        Assert.True(Math.Abs(before.R - expected.R) <= 3 && Math.Abs(before.B - expected.B) <= 3, $"the button is not drawn as it is: {before}");
        // At least a fifth brighter in every channel: a user sees it at a glance.
        Assert.True(after.R >= before.R * 1.2 && after.G >= before.G * 1.2 && after.B >= before.B * 1.2, $"hovered {after} against {before}");
    }
}
