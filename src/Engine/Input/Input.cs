using System.Numerics;

namespace Engine;

/// <summary>
/// Pointer and keyboard state for the current frame. Screen coordinates have their origin at the
/// bottom-left with Y up. Hosts feed it; tests feed it through the headless host.
/// </summary>
public static class Input
{
    private const int Buttons = 3;
    private static readonly bool[] Held = new bool[Buttons];
    private static readonly bool[] Down = new bool[Buttons];
    private static readonly bool[] Up = new bool[Buttons];
    private static readonly bool[] PendingDown = new bool[Buttons];
    private static readonly bool[] PendingUp = new bool[Buttons];
    private static readonly HashSet<int> KeysHeld = new();
    private static readonly HashSet<int> KeysDown = new();
    private static readonly HashSet<int> PendingKeys = new();
    private static Vector2 _pendingPosition;
    private static Vector2 _pendingScroll;

    public static Vector2 MousePosition { get; private set; }
    public static Vector2 MouseScrollDelta { get; private set; }

    /// <summary>Whether several touches are handled at once (a player setting).</summary>
    public static bool MultiTouchEnabled { get; set; } = true;

    public static bool GetMouseButton(int button) => button is >= 0 and < Buttons && Held[button];
    public static bool GetMouseButtonDown(int button) => button is >= 0 and < Buttons && Down[button];
    public static bool GetMouseButtonUp(int button) => button is >= 0 and < Buttons && Up[button];
    public static bool GetKeyDown(int keyCode) => KeysDown.Contains(keyCode);
    public static bool GetKey(int keyCode) => KeysHeld.Contains(keyCode);

    // ---- fed by hosts (any time during a frame; applied at the next input phase) ----

    public static void FeedPointerPosition(Vector2 position) => _pendingPosition = position;

    public static void FeedButton(int button, bool pressed)
    {
        if (button is < 0 or >= Buttons) return;
        if (pressed) PendingDown[button] = true;
        else PendingUp[button] = true;
    }

    public static void FeedScroll(Vector2 delta) => _pendingScroll += delta;

    public static void FeedKeyDown(int keyCode) => PendingKeys.Add(keyCode);

    public static void FeedKeyUp(int keyCode) => KeysHeld.Remove(keyCode);

    internal static void Reset()
    {
        Array.Clear(Held);
        Array.Clear(Down);
        Array.Clear(Up);
        Array.Clear(PendingDown);
        Array.Clear(PendingUp);
        KeysHeld.Clear();
        KeysDown.Clear();
        PendingKeys.Clear();
        _pendingPosition = Vector2.Zero;
        _pendingScroll = Vector2.Zero;
        MousePosition = Vector2.Zero;
        MouseScrollDelta = Vector2.Zero;
        MultiTouchEnabled = true;
    }

    /// <summary>Applies what was fed since the last frame.</summary>
    internal static void BeginFrame()
    {
        MousePosition = _pendingPosition;
        MouseScrollDelta = _pendingScroll;
        _pendingScroll = Vector2.Zero;
        for (int i = 0; i < Buttons; i++)
        {
            Down[i] = PendingDown[i] && !Held[i];
            Up[i] = PendingUp[i] && (Held[i] || PendingDown[i]);
            if (PendingDown[i]) Held[i] = true;
            if (PendingUp[i]) Held[i] = false;
            PendingDown[i] = PendingUp[i] = false;
        }
        KeysDown.Clear();
        foreach (var k in PendingKeys)
            if (KeysHeld.Add(k)) KeysDown.Add(k);
        PendingKeys.Clear();
    }
}
