/*
 * Fills the grid with cells at once or in steps. SetChildCount resets the grid to the first
 * portion and records the goal in _asyncLoadMaxCount; OnUpdate then resets it to larger counts
 * until _asyncLoadStepIndex reaches that goal. A count given before the grid can initialise waits
 * in _targetChildCount. Dragging may be switched off meanwhile, with the wanted setting held in
 * _dragEnabled and put back by OnUpdate once _isReadyToDragTrigger is set. Call SetAsyncLoadStep
 * before SetChildCount, which reads the step size to choose the mode.
 */
using Engine;

namespace FrameWork;

public partial class GridViewDefault
{
    private const byte DragUnknown = 0, DragOn = 1, DragOff = 2;

    private int _initializeStep;
    private bool _stepToLast = true;
    private float _stepInterval = 0.1f;
    [Transient] private float _stepTick;
    [Transient] private int _asyncLoadStepIndex;
    [Transient] private int _asyncLoadMaxCount;
    /// <summary>
    /// A count waiting for initialisation; -1 means none, since 0 is a valid count.
    /// </summary>
    [Transient] private int _targetChildCount = -1;
    [Transient] private bool _isReadyToDragTrigger;
    [Transient] private byte _dragEnabled;
    [Transient] private int _displayingCount;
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
        if (!enabled) _dragEnabled = DragOff;
    }

    public override bool autoInitIfInitFail
    {
        get => base.autoInitIfInitFail;
        set
        {
            if (IsInitialized || value == base.autoInitIfInitFail) return;
            if (value && App.IsPlaying)
            {
                // Recorded only while unknown: after the lock below, the parameter reads false and
                // would be remembered as the user's choice.
                if (_dragEnabled == DragUnknown) _dragEnabled = Parameters.DragEnabled ? DragOn : DragOff;
                Parameters.DragEnabled = false;
            }
            base.autoInitIfInitFail = value;
        }
    }

    /// <summary>
    /// Sets the cell count: at once, or (with a step) from the first step again, growing by
    /// <c>_initializeStep</c> cells each time the interval of frame time is reached.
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
            _stepTick = 0;
            // With 25 cells and a step of 10 the grid shows 10 now, then 20, then 25.
            n = Math.Min(childCount, _initializeStep);
            _asyncLoadStepIndex = n;
            // Locks only when steps remain and dragging is on. A grid already locked or switched
            // off keeps its remembered setting.
            if (_initializeStep < childCount && App.IsPlaying && Parameters.DragEnabled)
            {
                _dragEnabled = DragOn;
                Parameters.DragEnabled = false;
            }
        }

        ResetItems(n);
        // A refill of a live grid keeps dragging locked until its last step.
        if (!firstFill && stepping) return;
        _isReadyToDragTrigger = true;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (_targetChildCount >= 0 && IsInitialized)
        {
            SetChildCount(_targetChildCount);
            _targetChildCount = -1;
            // With steps still to come the maximum is above 0, so the restore waits for the last
            // one; a fill done at once, or an empty one, restores in this update.
            _isReadyToDragTrigger = _asyncLoadMaxCount == 0;
        }
        if (_asyncLoadStepIndex < _asyncLoadMaxCount)
        {
            _stepTick += Time.DeltaTime;
            // An interval of 0 passes this test on each update, giving one step per frame.
            if (!(_stepInterval > _stepTick))
            {
                int from = _asyncLoadStepIndex;
                _stepTick = 0;
                int to = Math.Min(_asyncLoadMaxCount, from + _initializeStep);
                _asyncLoadStepIndex = to;
                ResetItems(to);
                // Without _stepToLast, a step that leaves the visible count unchanged ends the
                // fill, so the grid can stay below the requested count. This comes before the
                // callback so that listeners receive the final index.
                if (!_stepToLast && VisibleItemsCount == _displayingCount) _asyncLoadStepIndex = _asyncLoadMaxCount;
                _onStep?.Invoke(_asyncLoadStepIndex);
                if (_asyncLoadStepIndex == _asyncLoadMaxCount)
                {
                    _asyncLoadStepIndex = 0;
                    _asyncLoadMaxCount = 0;
                    _isReadyToDragTrigger = true;
                }
                _displayingCount = VisibleItemsCount;
            }
        }
        if (_isReadyToDragTrigger && App.IsPlaying)
        {
            Parameters.DragEnabled = _dragEnabled == DragOn;
            _isReadyToDragTrigger = false;
        }
    }
}
