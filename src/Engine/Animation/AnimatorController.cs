using System.Text.Json;

namespace Engine;

/// <summary>One state of an animator controller: the clip it plays, its speed and its state behaviours.</summary>
public sealed class AnimatorState
{
    public string Name = string.Empty;

    /// <summary>Name of a clip of the controller; a state without one holds the pose.</summary>
    public string Clip = string.Empty;

    public float Speed = 1f;

    /// <summary>Behaviour types (names the type registry knows), instantiated once per animator.</summary>
    public List<string> Behaviours = new();
}

/// <summary>A move to <see cref="To"/> when <see cref="Trigger"/> is set while the current state is <see cref="From"/> ("*" for any state).</summary>
public sealed class AnimatorTransition
{
    public const string AnyState = "*";

    public string From = AnyState;
    public string To = string.Empty;
    public string Trigger = string.Empty;
}

/// <summary>
/// The states, clips and trigger transitions an <see cref="Animator"/> runs. Templates carry one as
/// JSON text (see <see cref="Parse"/>); a text is parsed once and the controller is shared by every
/// animator that names it, so a controller is never changed once built.
/// </summary>
public sealed class AnimatorController : Asset
{
    private static readonly Dictionary<string, AnimatorController?> ParsedTexts = new(StringComparer.Ordinal);

    public List<AnimationClip> AnimationClips = new();
    public List<AnimatorState> States = new();
    public List<AnimatorTransition> Transitions = new();

    /// <summary>The state entered first; the first state when empty.</summary>
    public string DefaultState = string.Empty;

    public AnimationClip? FindClip(string? name)
    {
        if (name == null) return null;
        foreach (var c in AnimationClips)
            if (c != null && c.Name == name) return c;
        return null;
    }

    /// <summary>Length in seconds of the first clip of this name; 0 when there is none.</summary>
    public float GetClipLength(string? name) => FindClip(name)?.EffectiveLength ?? 0f;

    public int FindState(string? name)
    {
        if (name == null) return -1;
        for (int i = 0; i < States.Count; i++)
            if (States[i].Name == name) return i;
        return -1;
    }

    internal int DefaultStateIndex => States.Count == 0 ? -1 : Math.Max(0, FindState(DefaultState));

    /// <summary>
    /// The controller of a JSON text, parsed once per distinct text:
    /// <c>{"name": "Hero", "clips": ["idle 1 loop; localScale.x 0:1 1:1", ...],
    /// "states": [{"name": "Idle", "clip": "idle", "speed": 1, "behaviours": ["TypeName"]}, ...],
    /// "transitions": [{"from": "*", "to": "Attack", "trigger": "attack"}], "default": "Idle"}</c>.
    /// A malformed text is an error line and no controller.
    /// </summary>
    public static AnimatorController? FromText(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (ParsedTexts.TryGetValue(text, out var known)) return known;
        var parsed = Parse(text);
        ParsedTexts[text] = parsed;
        return parsed;
    }

    internal static void ClearParsedTexts() => ParsedTexts.Clear();

    private static AnimatorController? Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            var controller = new AnimatorController { Name = Str(root, "name") };
            if (root.TryGetProperty("clips", out var clips))
                foreach (var c in clips.EnumerateArray())
                {
                    var clip = AnimationClipText.Parse(c.GetString() ?? string.Empty);
                    if (clip != null) controller.AnimationClips.Add(clip);
                }
            if (root.TryGetProperty("states", out var states))
                foreach (var s in states.EnumerateArray())
                {
                    var state = new AnimatorState { Name = Str(s, "name"), Clip = Str(s, "clip") };
                    if (s.TryGetProperty("speed", out var speed)) state.Speed = speed.GetSingle();
                    if (s.TryGetProperty("behaviours", out var behaviours))
                        foreach (var b in behaviours.EnumerateArray()) state.Behaviours.Add(b.GetString() ?? string.Empty);
                    controller.States.Add(state);
                }
            if (root.TryGetProperty("transitions", out var transitions))
                foreach (var t in transitions.EnumerateArray())
                    controller.Transitions.Add(new AnimatorTransition
                    {
                        From = t.TryGetProperty("from", out _) ? Str(t, "from") : AnimatorTransition.AnyState,
                        To = Str(t, "to"),
                        Trigger = Str(t, "trigger"),
                    });
            controller.DefaultState = Str(root, "default");
            return controller;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Log.Error($"animator controller text is malformed: {e.Message}");
            return null;
        }
    }

    private static string Str(JsonElement e, string key) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : string.Empty;
}
