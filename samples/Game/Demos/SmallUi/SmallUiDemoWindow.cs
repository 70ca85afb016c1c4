using Engine;
using Engine.UI;
using FrameWork;
using UI;

namespace Game.Demos.SmallUi;

/// <summary>
/// The small components at work: a grid whose height follows its rows, a badge following a drifting
/// target, a lamp switched by the target's clip events, a click-sound button and a clipboard copy.
/// </summary>
public sealed class SmallUiDemoWindow : UIBase
{
    public static string uiName = "SmallUiDemo";

    public const string InviteCode = "邀请码 ZK-2046";

    public static readonly Color StartColor = new(0.2f, 0.8f, 0.3f);
    public static readonly Color HalfwayColor = new(0.3f, 0.4f, 0.95f);

    public override string name => uiName;

    /// <summary>The click sound in the content: folder and name.</summary>
    public const string ClickSoundFolder = "Audio", ClickSoundName = "ui_click";

    protected override async Task OnLoadFinish(CancellationToken cancellationToken)
    {
        var root = transform!;
        var status = root.Find("Status")!.SceneObject.GetComponent<Text>()!;
        var lamp = root.Find("Lamp")!.SceneObject.GetComponent<Image>()!;

        var target = root.Find("Target")!.SceneObject;
        target.GetComponent<AnimationEventListener>()!.animEvent += e =>
        {
            if (e == AnimationEventParamType.Start) lamp.Color = StartColor;
            else if (e == AnimationEventParamType.Event1) lamp.Color = HalfwayColor;
        };
        target.GetComponent<Engine.Animation>()!.Play("drift");

        var click = root.Find("ClickButton")!.SceneObject;
        var sound = await ResourceManager.LoadAsset<AudioClip>(this, ClickSoundFolder, ClickSoundName, cancellationToken);
        if (sound == null) Log.Error("demo: the click sound " + ClickSoundFolder + "/" + ClickSoundName + " is missing");
        click.GetComponent<AudioButton>()!.clip = sound;
        click.GetComponent<Button>()!.OnClick.AddListener(() =>
            status.Value = $"播放 {click.GetComponent<AudioSource>()?.PlayCount ?? 0} 次");

        root.Find("CopyButton")!.SceneObject.GetComponent<Button>()!.OnClick.AddListener(() =>
        {
            Utils.CopyToClipboard(InviteCode);
            status.Value = "已复制：" + Clipboard.Text;
        });
    }
}
