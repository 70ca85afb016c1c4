using Engine;

namespace FrameWork;

public partial class GridViewDefault : ISteppedList
{
    private int _initializeStep;
    private bool _stepToLast = true;
    private float _stepInterval = 0.1f;
    [Transient] private float _stepTick;
    [Transient] private readonly SteppedFill _fill = new();
    private Action<int>? _onStep;

    /// <summary>The new step index, after each step.</summary>
    public event Action<int>? onStep
    {
        add => _onStep += value;
        remove => _onStep -= value;
    }

    public float stepInterval => _stepInterval;

    public void SetAsyncLoadStep(int step, float stepInterval, bool stepToLast)
    {
        _initializeStep = step;
        _stepInterval = stepInterval;
        _stepToLast = stepToLast;
    }

    /// <summary>Switches dragging at once; only "off" is remembered for the end of a fill.</summary>
    public void SetDragEnabled(bool enabled)
    {
        Parameters.DragEnabled = enabled;
        if (!enabled) _fill.SetDragAfterFill(false);
    }

    public override bool autoInitIfInitFail
    {
        get => base.autoInitIfInitFail;
        set
        {
            if (IsInitialized || value == base.autoInitIfInitFail) return;
            if (value && App.IsPlaying) Parameters.DragEnabled = _fill.LockDragUntilInit(Parameters.DragEnabled);
            base.autoInitIfInitFail = value;
        }
    }

    /// <summary>
    /// Sets the cell count: at once, or (with a step) from the first step again, growing by
    /// <c>_initializeStep</c> cells each time the interval of frame time is reached.
    /// </summary>
    public void SetChildCount(int childCount)
    {
        if (!_fill.InitOrDefer(this, childCount, out bool firstFill)) return;

        bool stepping = _initializeStep > 0;
        if (stepping) _stepTick = 0;
        int n = _fill.Begin(childCount, _initializeStep, _initializeStep, Parameters.DragEnabled, App.IsPlaying, out bool lockDrag);
        if (lockDrag) Parameters.DragEnabled = false;

        ResetItems(n);
        // A refill of a live grid keeps dragging locked until its last step.
        if (!firstFill && stepping) return;
        _fill.RestoreDragNext();
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        _fill.ApplyDeferred(this);
        if (_fill.IsStepping)
        {
            _stepTick += Time.DeltaTime;
            if (!(_stepInterval > _stepTick))
            {
                _stepTick = 0;
                var (_, to) = _fill.NextStep(_initializeStep);
                ResetItems(to);
                _onStep?.Invoke(_fill.SettleStep(_stepToLast, VisibleItemsCount));
                _fill.FinishStep(VisibleItemsCount);
            }
        }
        if (App.IsPlaying && _fill.TakeDragRestore(out bool dragEnabled)) Parameters.DragEnabled = dragEnabled;
    }
}
