using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using FrameWork;

namespace Game.Demos;

/// <summary>
/// The effect screens: the scene camera (post-processing on) looks at the test picture, a red UI
/// button is drawn over it by the UI camera, and one global volume switches on only the named
/// screen's effect ("effects-off" none).
/// </summary>
public sealed class EffectDemoScreen : IDemoScreen
{
    public const string Off = "effects-off", Grey = "grey", Invert = "invert", Radial = "radial";

    public static readonly Color ButtonColor = new(0.9f, 0.1f, 0.1f);

    public IReadOnlyList<string> Names { get; } = new[] { Off, Grey, Invert, Radial };

    public Task Open(string name)
    {
        DemoStage.Clear();
        var camera = SceneCamera.Ensure();
        camera.RenderPostProcessing = true;
        TestPicture.Show(camera);
        AddButton();
        AddVolume(name);
        return Task.CompletedTask;
    }

    /// <summary>A red button at three quarters of the width and height, under the UI root.</summary>
    private static void AddButton()
    {
        var button = SceneObject.CreateUI("RedButton", UIManager.instance.uiRoot);
        var rt = button.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.75f, 0.75f);
        rt.SizeDelta = new Vector2(220, 90);
        var canvas = button.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = 200;
        button.AddComponent<GraphicRaycaster>();
        button.AddComponent<Image>().Color = ButtonColor;
        button.AddComponent<Button>();
    }

    private static void AddVolume(string name)
    {
        var profile = new VolumeProfile { Name = "DemoEffects" };
        var basic = profile.Add<BasicEffectVolume>();
        basic.enableEffect.Override(name is Grey or Invert);
        basic.colroGray.Override(name == Grey);
        basic.invertColor.Override(name == Invert);
        var radial = profile.Add<RadialBlurVolume>();
        radial.enableEffect.Override(name == Radial);
        // Centred on the dot, so the dot stays sharp while the edge farther out smears.
        radial.X.Override(0.25f);
        radial.Y.Override(0.25f);
        radial.BlurTimes.Override(8);
        radial.BlurRange.Override(4f);
        radial.RTDownSampling.Override(2);
        var volume = new SceneObject("DemoVolume").AddComponent<Volume>();
        volume.Profile = profile;
    }
}
