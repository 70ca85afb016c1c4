using System.Numerics;
using Engine;

namespace Client.Launch;

/// <summary>The small scene the client opens with: a panel, a line of text and a button that changes it.</summary>
public static class LaunchScene
{
    public const string Greeting = "欢迎来到游戏 Welcome to the game";
    public const string ButtonLabel = "点击 Click";
    public static readonly Color BackgroundColor = new(0.08f, 0.09f, 0.13f);
    public static readonly Color PanelColor = new(0.16f, 0.19f, 0.27f);
    public static readonly Color TextColor = new(1f, 0.86f, 0.35f);
    public static readonly Color ButtonColor = new(0.22f, 0.52f, 0.86f);
    public static readonly Color ButtonTextColor = Color.White;
    public const float TextSize = 40f;

    /// <summary>The text's area on a 1280x720 screen (bottom-left origin).</summary>
    public static readonly Rect TextRect = new(240, 400, 800, 60);

    /// <summary>The button's area on a 1280x720 screen.</summary>
    public static readonly Rect ButtonRect = new(520, 250, 240, 80);

    public static readonly Rect PanelRect = new(200, 180, 880, 360);

    /// <summary>What the text reads after the button was clicked <paramref name="clicks"/> times.</summary>
    public static string ClickedText(int clicks) => $"已点击 {clicks} 次 Clicked {clicks} times";

    private static bool _registered;

    /// <summary>Registers the scene's frame systems; call once before the host is made.</summary>
    public static void Register()
    {
        if (_registered) return;
        _registered = true;
        FrameSystems.Register(() => new LaunchPreviewSystem());
    }

    /// <summary>Builds the scene in the running host.</summary>
    public static LaunchScreen Build()
    {
        if (Engine.Hosting.EngineHost.Current is { } host) host.ClearColor = BackgroundColor;
        var root = new SceneObject("UIRoot");
        return root.AddComponent<LaunchScreen>();
    }
}

/// <summary>Holds the launch scene's state.</summary>
public sealed class LaunchScreen : Script
{
    public string Message { get; private set; } = LaunchScene.Greeting;
    public int Clicks { get; private set; }

    public void Click()
    {
        Clicks++;
        Message = LaunchScene.ClickedText(Clicks);
    }
}

/// <summary>Draws the launch scene straight through the device and turns presses on the button into clicks.</summary>
public sealed class LaunchPreviewSystem : IFrameSystem
{
    public void OnInput()
    {
        var screen = SceneObject.FindFirstOfType<LaunchScreen>();
        if (screen == null || !Input.GetMouseButtonUp(0)) return;
        if (LaunchScene.ButtonRect.Contains(Input.MousePosition)) screen.Click();
    }

    public void OnRender(IRenderDevice device)
    {
        var screen = SceneObject.FindFirstOfType<LaunchScreen>();
        if (screen == null) return;
        Fill(device, LaunchScene.PanelRect, LaunchScene.PanelColor);
        Fill(device, LaunchScene.ButtonRect, LaunchScene.ButtonColor);
        Centered(device, screen.Message, LaunchScene.TextRect, LaunchScene.TextSize, LaunchScene.TextColor);
        Centered(device, LaunchScene.ButtonLabel, LaunchScene.ButtonRect, 32f, LaunchScene.ButtonTextColor);
    }

    private static void Fill(IRenderDevice device, Rect r, Color c)
    {
        Span<Vector2> corners = stackalloc Vector2[] { new(r.XMin, r.YMin), new(r.XMin, r.YMax), new(r.XMax, r.YMax), new(r.XMax, r.YMin) };
        device.DrawQuad(corners, c, null, default);
    }

    private static void Centered(IRenderDevice device, string text, Rect r, float size, Color c)
    {
        var s = device.MeasureText(text, size);
        device.DrawText(text, new Vector2(r.Center.X - s.X / 2, r.Center.Y + s.Y / 2), size, c);
    }
}
