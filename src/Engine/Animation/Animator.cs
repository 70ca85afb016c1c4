namespace Engine;

/// <summary>
/// Runs an <see cref="AnimatorController"/>: one current state whose clip it samples on its object
/// each update, moved on by the frame delta times <see cref="Speed"/> times the state's speed (a
/// looping clip wraps, others hold their end). Triggers stay set until a transition takes them:
/// at each update the first transition from the current state (or from any state) whose trigger is
/// set consumes it and enters its target from the start (the same state again restarts it).
/// State behaviours hear the exit, then the entry. The default state is entered at the first update.
/// </summary>
public sealed class Animator : Script
{
    /// <summary>The controller as JSON text, as templates carry it (see <see cref="AnimatorController.FromText"/>).</summary>
    public string ControllerText = string.Empty;

    public float Speed = 1f;

    [Transient] private AnimatorController? _controller;
    [Transient] private bool _controllerAssigned;
    [Transient] private string? _parsedText;
    [Transient] private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    [Transient] private int _state = -1;
    [Transient] private float _stateTime;
    [Transient] private AnimatorStateBehaviour[][]? _behaviours;

    /// <summary>The controller in use: one assigned in code, else the one of <see cref="ControllerText"/> (read again when the text changed).</summary>
    public AnimatorController? Controller
    {
        get
        {
            if (!_controllerAssigned && !string.Equals(_parsedText, ControllerText, StringComparison.Ordinal))
            {
                _parsedText = ControllerText;
                _controller = AnimatorController.FromText(ControllerText);
                _state = -1;
                _behaviours = null;
            }
            return _controller;
        }
        set
        {
            _controller = value;
            _controllerAssigned = true;
            _state = -1;
            _behaviours = null;
        }
    }

    public void SetTrigger(string name)
    {
        if (name != null) _triggers.Add(name);
    }

    public void ResetTrigger(string name)
    {
        if (name != null) _triggers.Remove(name);
    }

    public bool IsTriggerSet(string name) => name != null && _triggers.Contains(name);

    /// <summary>Enters the named state now, from its start; false when the controller has no such state.</summary>
    public bool Play(string stateName)
    {
        var controller = Controller;
        int index = controller?.FindState(stateName) ?? -1;
        if (index < 0) return false;
        Enter(controller!, index);
        Sample(controller!);
        return true;
    }

    /// <summary>The current state; an empty name when the animator has not entered one.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex = 0)
    {
        var controller = Controller;
        if (controller == null || _state < 0 || _state >= controller.States.Count) return new AnimatorStateInfo(string.Empty, 0f, 0f, Speed);
        return InfoOf(controller, _state);
    }

    protected override void OnUpdate() => Advance(Engine.Time.DeltaTime);

    /// <summary>Takes a set trigger, then moves the current state on by <paramref name="seconds"/> and samples it.</summary>
    public void Advance(float seconds)
    {
        var controller = Controller;
        if (controller == null || controller.States.Count == 0) return;
        if (_state < 0 || _state >= controller.States.Count) Enter(controller, controller.DefaultStateIndex);
        TakeTrigger(controller);
        _stateTime += seconds * Speed * controller.States[_state].Speed;
        Sample(controller);
    }

    private void TakeTrigger(AnimatorController controller)
    {
        if (_triggers.Count == 0) return;
        string current = controller.States[_state].Name;
        foreach (var t in controller.Transitions)
        {
            if (t.From != AnimatorTransition.AnyState && t.From != current) continue;
            if (!_triggers.Contains(t.Trigger)) continue;
            int target = controller.FindState(t.To);
            if (target < 0) continue;
            _triggers.Remove(t.Trigger);
            Enter(controller, target);
            return;
        }
    }

    private void Enter(AnimatorController controller, int index)
    {
        if (_state >= 0 && _state < controller.States.Count)
        {
            var info = InfoOf(controller, _state);
            foreach (var b in BehavioursOf(controller, _state)) Guard(() => b.OnStateExit(this, info, 0));
        }
        _state = index;
        _stateTime = 0f;
        var entered = InfoOf(controller, index);
        foreach (var b in BehavioursOf(controller, index)) Guard(() => b.OnStateEnter(this, entered, 0));
    }

    private void Sample(AnimatorController controller)
    {
        if (!IsAlive || _state < 0) return;
        var clip = controller.FindClip(controller.States[_state].Clip);
        if (clip == null) return;
        clip.Sample(SceneObject, SampleTime(clip, _stateTime));
    }

    private static float SampleTime(AnimationClip clip, float time)
    {
        float length = clip.EffectiveLength;
        if (length <= 0f) return 0f;
        if (clip.IsLooping)
        {
            float t = time % length;
            return t < 0f ? t + length : t;
        }
        return Math.Clamp(time, 0f, length);
    }

    private AnimatorStateInfo InfoOf(AnimatorController controller, int index)
    {
        var state = controller.States[index];
        float length = controller.GetClipLength(state.Clip);
        return new AnimatorStateInfo(state.Name, length, length > 0f ? _stateTime / length : 0f, Speed * state.Speed);
    }

    private AnimatorStateBehaviour[] BehavioursOf(AnimatorController controller, int index)
    {
        _behaviours ??= new AnimatorStateBehaviour[controller.States.Count][];
        if (_behaviours[index] != null) return _behaviours[index];
        var list = new List<AnimatorStateBehaviour>();
        foreach (var typeName in controller.States[index].Behaviours)
        {
            var type = TypeRegistry.Resolve(typeName, typeof(AnimatorStateBehaviour));
            if (type == null)
            {
                Log.Error($"animator {Name}: state {controller.States[index].Name} names an unknown state behaviour '{typeName}'");
                continue;
            }
            list.Add((AnimatorStateBehaviour)Activator.CreateInstance(type)!);
        }
        return _behaviours[index] = list.ToArray();
    }

    private static void Guard(Action hook)
    {
        try
        {
            hook();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
