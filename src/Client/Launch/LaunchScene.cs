using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using FrameWork;

namespace Client.Launch;

/// <summary>
/// The small scene the client opens with: a UI root with a canvas, a panel, a line of text and a
/// button that changes the text.
/// </summary>
public static class LaunchScene
{
    public const string Greeting = "欢迎来到游戏 Welcome to the game";
    public const string ButtonLabel = "点击 Click";
    public const float TextSize = 40f;
    public const float ButtonTextSize = 32f;

    /// <summary>The canvas's design size; on a screen of this size one canvas unit is one pixel.</summary>
    public static readonly Vector2 ReferenceResolution = new(1280, 720);

    public static readonly Color BackgroundColor = new(0.08f, 0.09f, 0.13f);
    public static readonly Color PanelColor = new(0.16f, 0.19f, 0.27f);
    public static readonly Color TextColor = new(1f, 0.86f, 0.35f);
    public static readonly Color ButtonColor = new(0.22f, 0.52f, 0.86f);
    public static readonly Color ButtonTextColor = Color.White;

    // Areas on a screen of the reference size (bottom-left origin).
    public static readonly Rect PanelRect = new(200, 180, 880, 360);
    public static readonly Rect TextRect = new(240, 400, 800, 60);
    public static readonly Rect ButtonRect = new(520, 250, 240, 80);

    /// <summary>What the text reads after the button was clicked <paramref name="clicks"/> times.</summary>
    public static string ClickedText(int clicks) => $"已点击 {clicks} 次 Clicked {clicks} times";

    /// <summary>Builds the scene in the running host.</summary>
    public static LaunchScreen Build()
    {
        if (EngineHost.Current is { } host) host.ClearColor = BackgroundColor;

        var root = SceneObject.CreateUI("UIRoot");
        root.RectTransform!.Stretch();
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = ReferenceResolution;
        canvas.MatchWidthOrHeight = 0.5f;
        root.AddComponent<GraphicRaycaster>();
        // The UI camera draws the UI, after the scene cameras' effects.
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = AddWindowParentAndCameras(root);

        var panel = Place(SceneObject.CreateUI("Panel", root.Transform), PanelRect, null);
        panel.AddComponent<Image>().Color = PanelColor;

        var message = Place(SceneObject.CreateUI("Message", panel.Transform), TextRect, PanelRect);
        var text = message.AddComponent<Text>();
        text.Value = Greeting;
        text.FontSize = TextSize;
        text.Color = TextColor;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;

        var buttonObject = Place(SceneObject.CreateUI("Button", panel.Transform), ButtonRect, PanelRect);
        var background = buttonObject.AddComponent<Image>();
        background.Color = ButtonColor;
        var button = buttonObject.AddComponent<Button>();
        button.TargetGraphic = background;

        var labelObject = SceneObject.CreateUI("Label", buttonObject.Transform);
        labelObject.RectTransform!.Stretch();
        var label = labelObject.AddComponent<Text>();
        label.Value = ButtonLabel;
        label.FontSize = ButtonTextSize;
        label.Color = ButtonTextColor;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;

        var screen = root.AddComponent<LaunchScreen>();
        screen.Bind(text, button);
        return screen;
    }

    /// <summary>
    /// The children the window manager looks for: "Root" (parent of all windows), "Camera" and
    /// "BlurCamera". The UI camera draws the layer "UIFront" (the mask and the window it masks) after
    /// its passes, so the glass copies the UI below them; the blur camera's snapshot leaves that layer out.
    /// </summary>
    private static Engine.Rendering.Camera AddWindowParentAndCameras(SceneObject root)
    {
        UILayers.EnsureDefined();
        int front = 1 << (LayerNames.NameToLayer(UILayers.UIFront) & 31);
        SceneObject.CreateUI("Root", root.Transform).RectTransform!.Stretch();
        var camera = new SceneObject("Camera");
        camera.Transform.SetParent(root.Transform, false);
        var uiCamera = camera.AddComponent<Engine.Rendering.Camera>();
        uiCamera.ClearFlags = Engine.Rendering.CameraClearFlags.Depth;
        uiCamera.LateCanvasLayers = front;
        // Stacks the UI camera on whatever main camera a scene brings (and serves camera cuts).
        camera.AddComponent<AppendOverlay>();
        var blur = new SceneObject("BlurCamera");
        blur.Transform.SetParent(root.Transform, false);
        var blurCamera = blur.AddComponent<Engine.Rendering.Camera>();
        blurCamera.CullingMask = ~front;
        blurCamera.Enabled = false;
        return uiCamera;
    }

    /// <summary>Centres the object's rect on its parent's centre, offset so it covers <paramref name="area"/>.</summary>
    private static SceneObject Place(SceneObject obj, Rect area, Rect? parentArea)
    {
        var rt = obj.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        var parentCentre = parentArea?.Center ?? ReferenceResolution / 2;
        rt.AnchoredPosition = area.Center - parentCentre;
        rt.SizeDelta = area.Size;
        return obj;
    }
}

/// <summary>The launch scene's behaviour: a click on the button rewrites the message.</summary>
public sealed class LaunchScreen : Script
{
    private Text? _message;

    public int Clicks { get; private set; }

    public string Message => _message.Alive() ? _message!.Value : string.Empty;

    internal void Bind(Text message, Button button)
    {
        _message = message;
        button.OnClick.AddListener(OnButtonClicked);
    }

    private void OnButtonClicked()
    {
        Clicks++;
        if (_message.Alive()) _message!.Value = LaunchScene.ClickedText(Clicks);
    }
}
