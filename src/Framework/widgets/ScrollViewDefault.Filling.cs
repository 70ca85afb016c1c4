using Engine;
using Platform.ListViews;

namespace FrameWork;

public partial class ScrollViewDefault : ISteppedList
{
    private int _initializeStep;
    private bool _stepToLast = true;
    private float _stepInterval;
    private int _fixedChildCount = -1;
    [Transient] private float _stepStartTime;
    [Transient] private readonly SteppedFill _fill = new();
    private Action<int, int>? _onStep;

    /// <summary>(first index of the step, new step index), after each step.</summary>
    public event Action<int, int>? onStep
    {
        add => _onStep += value;
        remove => _onStep -= value;
    }

    public float stepInterval => _stepInterval;

    public void SetAsyncLoadStep(int step, bool stepToLast)
    {
        _initializeStep = step;
        _stepToLast = stepToLast;
    }

    public void SetStepInterval(float f) => _stepInterval = f;

    public void SetDragEnabled(bool enabled)
    {
        _fill.SetDragAfterFill(enabled);
        Parameters.DragEnabled = enabled;
    }

    public override bool autoInitIfInitFail
    {
        get => base.autoInitIfInitFail;
        set
        {
            if (IsInitialized || value == base.autoInitIfInitFail) return;
            if (value) Parameters.DragEnabled = _fill.LockDragUntilInit(Parameters.DragEnabled);
            base.autoInitIfInitFail = value;
        }
    }

    /// <summary>
    /// Sets the item count: at once, or (with a step) growing from the current items by
    /// <c>_initializeStep</c> per interval while dragging is locked. Before the list can
    /// initialise the count is kept and applied by the first update after it can.
    /// </summary>
    public void SetChildCount(int childCount)
    {
        if (!_fill.InitOrDefer(this, childCount, out bool firstFill)) return;

        bool stepping = _initializeStep > 0;
        int n = _fill.Begin(childCount, _initializeStep, ItemsCount, Parameters.DragEnabled, mayLockDrag: true, out bool lockDrag);
        if (lockDrag) Parameters.DragEnabled = false;

        if (firstFill || !stepping || childCount < ItemsCount)
        {
            ResetItems(n);
            _fill.RestoreDragNext();
        }
        else
        {
            // The current items stay; the update adds the rest in steps.
            int count = ItemsCount;
            InsertItems(count, n - count, false, true);
        }
        _fill.NoteDisplaying(VisibleItemsCount);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        _fill.ApplyDeferred(this);
        if (_fill.IsStepping)
        {
            float now = AdapterTime;
            if (!(now - _stepStartTime > _stepInterval)) return; // the drag restore waits for a step too
            _stepStartTime = now;
            var (from, to) = _fill.NextStep(_initializeStep);
            InsertItems(from, to - from, false, true);
            _onStep?.Invoke(from, _fill.SettleStep(_stepToLast, VisibleItemsCount));
            _fill.FinishStep(VisibleItemsCount);
        }
        if (_fill.TakeDragRestore(out bool dragEnabled)) Parameters.DragEnabled = dragEnabled;
    }
}
