using Engine;
using FrameWork;
using Game.UI;

namespace Game.Demos;

/// <summary>
/// The glass screen: the stage is cleared, the scene camera looks at the test picture, and the
/// sample dialog opens over it with the live blur, so the mask shows the scene blurred and tinted.
/// </summary>
public sealed class GlassDemoScreen : IDemoScreen
{
    public const string Glass = "glass";

    public IReadOnlyList<string> Names { get; } = new[] { Glass };

    public async Task Open(string name)
    {
        DemoStage.Clear();
        TestPicture.Show(SceneCamera.Ensure());
        var dialog = await UIManager.instance.Show<DialogWindow>();
        if (dialog == null)
        {
            Log.Error("demo glass: the sample dialog could not be shown");
            return;
        }
        dialog.blockMaskParam = BlockMaskParam.Blur();
    }
}
