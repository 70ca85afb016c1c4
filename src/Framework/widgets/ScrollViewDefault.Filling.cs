/*
 * Fills the list at once or in steps while keeping the items already there when it grows.
 * SetChildCount records the goal in _asyncLoadMaxCount and the starting point in
 * _asyncLoadStepIndex; OnUpdate inserts the next portion whenever the interval has passed, until
 * the two meet. A count given too early waits in _targetChildCount. A drag lock keeps the wanted
 * setting in _dragEnabled, and OnUpdate restores it when _isReadyToDragTrigger is set. Set the
 * step size before calling SetChildCount, which uses it to choose the mode.
 */
using Engine;
using Platform.ListViews;

namespace FrameWork;

public partial class ScrollViewDefault
{
    private const byte DragUnknown = 0, DragOn = 1, DragOff = 2;

    private int _initializeStep;
    private bool _stepToLast = true;
    private float _stepInterval;
    private int _fixedChildCount = -1;
    /// <summary>
    /// AdapterTime of the last step. SetChildCount leaves it alone, so a new fill's first step can
    /// come on the next update.
    /// </summary>
    [Transient] private float _stepStartTime;
    [Transient] private int _asyncLoadStepIndex;
    [Transient] private int _asyncLoadMaxCount;
    [Transient] private int _targetChildCount = -1;
    [Transient] private bool _isReadyToDragTrigger;
    [Transient] private byte _dragEnabled;
    [Transient] private int _displayingCount;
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
        // Remembers both on and off, so a restore at the end of a fill follows the latest call.
        _dragEnabled = enabled ? DragOn : DragOff;
        Parameters.DragEnabled = enabled;
    }

    public override bool autoInitIfInitFail
    {
        get => base.autoInitIfInitFail;
        set
        {
            if (IsInitialized || value == base.autoInitIfInitFail) return;
            if (value)
            {
                // Must precede the lock below, which would otherwise be recorded as the wanted
                // setting; a value already known is kept.
                if (_dragEnabled == DragUnknown) _dragEnabled = Parameters.DragEnabled ? DragOn : DragOff;
                Parameters.DragEnabled = false;
            }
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
        bool firstFill = false;
        if (!IsInitialized)
        {
            Init();
            if (!IsInitialized)
            {
                _targetChildCount = childCount;
                return;
            }
            firstFill = true;
        }

        int n;
        bool stepping = _initializeStep > 0;
        if (!stepping)
        {
            _asyncLoadStepIndex = 0;
            _asyncLoadMaxCount = 0;
            n = childCount;
        }
        else
        {
            _asyncLoadMaxCount = childCount;
            // Starts from what is shown: 10 items with a goal of 25 and a step of 6 go to 16, 22
            // and 25. A goal of 4 gives 4, leaving no steps to run.
            n = Math.Min(childCount, ItemsCount);
            _asyncLoadStepIndex = n;
            if (ItemsCount < childCount && Parameters.DragEnabled)
            {
                _dragEnabled = DragOn;
                Parameters.DragEnabled = false;
            }
        }

        // Shrinking needs a reset because the insert path below can only add items.
        if (firstFill || !stepping || childCount < ItemsCount)
        {
            ResetItems(n);
            _isReadyToDragTrigger = true;
        }
        else
        {
            // The current items stay; the update adds the rest in steps.
            int count = ItemsCount;
            InsertItems(count, n - count, false, true);
        }
        _displayingCount = VisibleItemsCount;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (_targetChildCount >= 0 && IsInitialized)
        {
            SetChildCount(_targetChildCount);
            _targetChildCount = -1;
            // Overrides what SetChildCount set: a stepped fill with items to add unlocks dragging
            // after its last step, while a direct or empty one unlocks in this update.
            _isReadyToDragTrigger = _asyncLoadMaxCount == 0;
        }
        if (_asyncLoadStepIndex < _asyncLoadMaxCount)
        {
            float now = AdapterTime;
            // The interval must be exceeded, not just reached, so even an interval of 0 needs the
            // clock to have advanced.
            if (!(now - _stepStartTime > _stepInterval)) return; // the drag restore waits for a step too
            _stepStartTime = now;
            int from = _asyncLoadStepIndex;
            int to = Math.Min(_asyncLoadMaxCount, from + _initializeStep);
            _asyncLoadStepIndex = to;
            InsertItems(from, to - from, false, true);
            // Without _stepToLast, filling stops once a step adds nothing to the visible count.
            // Jumping the index to the maximum makes the end check below finish the fill, though
            // fewer items than requested may have been inserted.
            if (!_stepToLast && VisibleItemsCount == _displayingCount) _asyncLoadStepIndex = _asyncLoadMaxCount;
            _onStep?.Invoke(from, _asyncLoadStepIndex);
            if (_asyncLoadStepIndex == _asyncLoadMaxCount)
            {
                // Equal indexes switch stepping off until the next SetChildCount.
                _asyncLoadStepIndex = 0;
                _asyncLoadMaxCount = 0;
                _isReadyToDragTrigger = true;
            }
            _displayingCount = VisibleItemsCount;
        }
        if (_isReadyToDragTrigger)
        {
            Parameters.DragEnabled = _dragEnabled == DragOn;
            _isReadyToDragTrigger = false;
        }
    }
}
