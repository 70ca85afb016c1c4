/*
 * Checks when a text mesh raises its pre-render hook, by logging the frame number, mesh count and
 * text of each call while a headless host steps. A report is due in frames 1, 3, 4 and 7: after
 * the first text, an added sub-mesh, a new text, and re-enabling.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class TextMeshTests
{
    [Fact]
    public void The_pre_render_hook_reports_the_meshes_once_per_change_before_the_frame_draws()
    {
        using var host = new HeadlessHost();
        var so = new SceneObject("label");
        var text = so.AddComponent<TextMesh>();
        var reports = new List<(int Frame, int Meshes, string Text)>();
        text.OnPreRenderText += info => reports.Add((Time.FrameCount, info.MeshCount, info.Text.Text));
        text.Text = "一";
        host.Step(2);
        Assert.Equal(new[] { (1, 1, "一") }, reports);

        var extra = new SceneObject("sub");
        extra.Transform.SetParent(so.Transform);
        extra.AddComponent<TextMeshSubMesh>();
        host.Step();
        text.Text = "二";
        host.Step();
        // Setting an equal text is no change, so frame 5 adds no report.
        text.Text = "二";
        host.Step();
        Assert.Equal(new[] { (1, 1, "一"), (3, 2, "一"), (4, 2, "二") }, reports);

        text.Enabled = false;
        // The change made while disabled is held back: frame 6 reports nothing and frame 7
        // delivers it.
        text.Text = "三";
        host.Step();
        text.Enabled = true;
        host.Step();
        Assert.Equal((7, 2, "三"), reports[^1]);
        Assert.Equal(4, reports.Count);
    }
}
