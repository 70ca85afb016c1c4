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
    private static readonly List<ButtonEdge> PendingEdges = new();
    private static readonly List<ButtonEdge> Edges = new();
    private static readonly HashSet<int> KeysHeld = new();
    private static readonly HashSet<int> KeysDown = new();
    private static readonly HashSet<int> PendingKeys = new();
    private static Vector2 _pendingPosition;
    private static Vector2 _pendingScroll;

    public static Vector2 MousePosition { get; private set; }
    public static Vector2 MouseScrollDelta { get; private set; }

    /// <summary>Whether several touches are handled at once (a player setting).</summary>
    public static bool MultiTouchEnabled { get; set; } = true;

    /// <summary>
    /// This frame's presses and releases in the order they happened (a press and a release inside
    /// one frame are both here); repeats that change nothing (a press of a held button) are left out.
    /// </summary>
    public static IReadOnlyList<ButtonEdge> ButtonEdges => Edges;

    public static bool GetMouseButton(int button) => button is >= 0 and < Buttons && Held[button];
    public static bool GetMouseButtonDown(int button) => button is >= 0 and < Buttons && Down[button];
    public static bool GetMouseButtonUp(int button) => button is >= 0 and < Buttons && Up[button];
    public static bool GetKeyDown(int keyCode) => KeysDown.Contains(keyCode);
    public static bool GetKey(int keyCode) => KeysHeld.Contains(keyCode);

    // ---- fed by hosts (any time during a frame; applied at the next input phase) ----

    public static void FeedPointerPosition(Vector2 position) => _pendingPosition = position;

    /// <summary>One press or release; edges fed within a frame keep their order.</summary>
    public static void FeedButton(int button, bool pressed)
    {
        if (button is < 0 or >= Buttons) return;
        PendingEdges.Add(new ButtonEdge(button, pressed));
    }

    public static void FeedScroll(Vector2 delta) => _pendingScroll += delta;

    public static void FeedKeyDown(int keyCode) => PendingKeys.Add(keyCode);

    public static void FeedKeyUp(int keyCode) => KeysHeld.Remove(keyCode);

    internal static void Reset()
    {
        Array.Clear(Held);
        Array.Clear(Down);
        Array.Clear(Up);
        PendingEdges.Clear();
        Edges.Clear();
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
        Array.Clear(Down);
        Array.Clear(Up);
        Edges.Clear();
        foreach (var edge in PendingEdges)
        {
            int b = edge.Button;
            if (Held[b] == edge.Pressed) continue;
            Held[b] = edge.Pressed;
            if (edge.Pressed) Down[b] = true;
            else Up[b] = true;
            Edges.Add(edge);
        }
        PendingEdges.Clear();
        KeysDown.Clear();
        foreach (var k in PendingKeys)
            if (KeysHeld.Add(k)) KeysDown.Add(k);
        PendingKeys.Clear();
    }
}

/// <summary>A press (<see cref="Pressed"/>) or release of a mouse button (0 left, 1 right, 2 middle).</summary>
public readonly record struct ButtonEdge(int Button, bool Pressed);
