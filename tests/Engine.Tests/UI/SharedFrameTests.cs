/*
 * Guards against stale UI data by changing a tree that has already been drawn. Build makes two
 * canvases with known content, the host runs frames so that a collection exists, and one change is
 * applied before the next frame is compared. The Changes table covers edits to order, visibility,
 * parents and membership, including one made by a script during the frame. A second test covers
 * mask positions and group hit settings, which can change while the tree keeps its shape.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// The drawing and the pointer share one UI collection that is kept between frames: every change,
/// made between frames or by a script inside one, must still show in the frame that follows it.
/// </summary>
public class SharedFrameTests
{
    /// <summary>
    /// Handles to the objects from Build, so that a change in the table can reach what it needs
    /// without searching the tree.
    /// </summary>
    public sealed class Scene
    {
        public required Canvas Low, High;
        public required Image Red, Blue, Green;
        public required CanvasGroup Group;
        public required RectTransform Mask;
    }

    /// <summary>Adds an image to the low canvas from its first update.</summary>
    private sealed class ImageAdder : Script
    {
        public Transform? Into;
        protected override void OnUpdate()
        {
            // Into is assigned after the component is added, so a null means either not set yet or
            // already used. Clearing it below limits the script to one image per assignment.
            if (Into == null) return;
            UIKit.Image("spawned", Into, 0, 0, 10, 10, Color.White);
            Into = null;
        }
    }

    /// <summary>
    /// Before a change the expected drawing is red, then blue. Blue and green share the masked
    /// group on the high canvas, and the mask has the same area as red, so a click at (50, 50) can
    /// reach either canvas.
    /// </summary>
    private static Scene Build()
    {
        var low = UIKit.Canvas("low", order: 0);
        var high = UIKit.Canvas("high", order: 1);
        var red = UIKit.Image("red", low.Transform, 0, 0, 100, 100, Color.Red);
        var mask = UIKit.Rect("mask", high.Transform, 0, 0, 100, 100);
        mask.SceneObject.AddComponent<RectMask>();
        var group = mask.SceneObject.AddComponent<CanvasGroup>();
        var blue = UIKit.Image("blue", mask, 0, 0, 100, 100, Color.Blue);
        var green = UIKit.Image("green", mask, 0, 0, 10, 10, Color.Green);
        // Starts inactive, so that activating it later is a visible change to the collection.
        green.SceneObject.SetActive(false);
        return new Scene { Low = low, High = high, Red = red, Blue = blue, Green = green, Group = group, Mask = mask };
    }

    /// <summary>
    /// Each row holds a name for the failure message, the change, and the expected drawing from
    /// back to front. Raising low to 2 places it above high at 1, so red comes last. Red moved
    /// under the mask also comes last, as the newest sibling after blue. The spawned image follows
    /// red on the low canvas and so stays behind blue.
    /// </summary>
    public static TheoryData<string, Action<Scene>, string[]> Changes => new()
    {
        { "group alpha", s => s.Group.Alpha = 0.5f, new[] { "red", "blue@0.5" } },
        { "sorting order", s => s.Low.SortingOrder = 2, new[] { "blue", "red" } },
        { "activated", s => s.Green.SceneObject.SetActive(true), new[] { "red", "blue", "green" } },
        { "disabled graphic", s => s.Blue.Enabled = false, new[] { "red" } },
        { "destroyed", s => EngineObject.Destroy(s.Blue.SceneObject), new[] { "red" } },
        { "moved to the other canvas", s => s.Red.Transform.SetParent(s.Mask, false), new[] { "blue", "red" } },
        { "added by a script", s => s.Low.SceneObject.AddComponent<ImageAdder>().Into = s.Low.Transform, new[] { "red", "spawned", "blue" } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_shows_in_the_next_frame(string name, Action<Scene> change, string[] expected)
    {
        using var host = new HeadlessHost();
        var scene = Build();
        // Frames run before the change so that data from them could be reused. Changing a tree
        // that was never drawn would not show a stale collection.
        host.Step(2);
        change(scene);
        host.Step();
        var drawn = host.Recorder.LastFrame.Where(c => c.Kind == "quad").Select(Describe).ToArray();
        // Compares the order as well as the content, and puts the case name and the actual drawing
        // into the failure message.
        Assert.True(expected.SequenceEqual(drawn), $"{name}: drawn {string.Join(", ", drawn)}");
    }

    private static string Describe(RenderCommand c)
    {
        string n = c.Color.R == 1 && c.Color.G == 0 && c.Color.B == 0 ? "red"
            : c.Color.B == 1 && c.Color.R == 0 ? "blue"
            : c.Color.G == 1 && c.Color.R == 0 ? "green"
            : "spawned";
        return c.Color.A == 1f ? n : $"{n}@{c.Color.A}";
    }

    [Fact]
    public void Mask_rects_and_group_hit_settings_are_read_at_each_use()
    {
        using var host = new HeadlessHost();
        var scene = Build();
        scene.Red.SceneObject.AddComponent<ClickProbe>();
        scene.Blue.SceneObject.AddComponent<ClickProbe>();
        host.Step(2);

        scene.Mask.AnchoredPosition = new Vector2(200, 0); // the clip follows without any change to the tree
        host.Step();
        // Blue is the last quad, being on the higher canvas. Its clip must have moved with the
        // mask by 200.
        Assert.Equal(new Rect(200, 0, 100, 100), host.Recorder.LastFrame.Last(c => c.Kind == "quad").Clip);

        // Moves the mask back first; otherwise the click at (50, 50) would miss blue because of
        // its position and prove nothing about the group.
        scene.Mask.AnchoredPosition = Vector2.Zero;
        scene.Group.BlocksRaycasts = false; // the pointer passes through to the canvas below
        Probe.Log.Clear();
        host.Click(50, 50);
        Assert.Equal(new[] { "red:click" }, Probe.Log.Where(l => l.EndsWith(":click")));

        // Switching the setting back must work as well, with the same tree and no rebuild asked
        // for.
        scene.Group.BlocksRaycasts = true;
        Probe.Log.Clear();
        host.Click(50, 50);
        Assert.Equal(new[] { "blue:click" }, Probe.Log.Where(l => l.EndsWith(":click")));
    }
}
