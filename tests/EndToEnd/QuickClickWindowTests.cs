/*
 * Sends clicks of 12 ms through the X server to a window running at 20 frames a second, and checks
 * that none is lost or merged. A background thread moves the pointer and clicks while the test
 * thread steps the host, and a script on a panel filling the window notes each event. The two meet
 * only through the display, so the events take the real input path. The test is skipped without a
 * virtual display server or pointer library.
 */
using EndToEnd.Tests.Support;
using Engine;
using Engine.Hosting.Window;
using Engine.UI;

namespace EndToEnd.Tests;

/// <summary>Clicks a real window on a private virtual display through the X server, as quickly as a test tool does.</summary>
public sealed class QuickClickWindowTests
{
    private const int Width = 640;
    private const int Height = 360;

    /// <summary>
    /// A plain list is enough, since the handlers run while the test thread steps the host and the
    /// list is read after the last step.
    /// </summary>
    private sealed class Target : Script, IPointerDownReceiver, IPointerUpReceiver, IPointerClickReceiver
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEventData eventData) => Events.Add("down");
        public void OnPointerUp(PointerEventData eventData) => Events.Add("up");
        public void OnPointerClick(PointerEventData eventData) => Events.Add("click");
    }

    [SkippableFact]
    public void Clicks_shorter_than_a_frame_are_each_a_down_an_up_and_a_click()
    {
        string? server = VirtualDisplay.FindServer();
        Skip.If(server == null, "Xvfb is not installed (apt-get install xvfb); the window test needs a virtual display");

        using var display = VirtualDisplay.Start(server!, Width, Height);
        using var pointer = FakePointer.Open(display.Display);
        Skip.If(pointer == null, "libXtst is not installed; the click test drives the pointer through it");
        using var _ = ProcessDisplay.Use(display.Display);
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
        // Press and release must both fall within a single 50 ms frame, which needs a thread that
        // does not wait for the frame loop.
        var clicker = new Thread(() =>
        {
            pointer!.MoveTo(Width / 2, Height / 2);
            Thread.Sleep(200);
            for (int i = 0; i < clicks; i++)
            {
                pointer.Click(heldMilliseconds: 12);
                Thread.Sleep(150);
            }
        });
        host.Step(3);
        clicker.Start();
        while (clicker.IsAlive) host.Step();
        // Extra frames pick up input that arrived as the clicking thread was ending.
        host.Step(5);

        // The whole sequence is compared, so a release seen before its press fails just as a
        // missing click does.
        var expected = Enumerable.Range(0, clicks).SelectMany(_ => new[] { "down", "up", "click" });
        Assert.Equal(expected, target.Events);
    }
}
