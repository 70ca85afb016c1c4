namespace FrameWork;

/// <summary>A list or grid that fills in steps (its adapter's members).</summary>
internal interface ISteppedList
{
    bool IsInitialized { get; }

    bool Init();

    void SetChildCount(int childCount);
}

/// <summary>
/// The run-time state of a list or grid that fills in steps: how far the fill has come, the count
/// waiting for the view to initialise, and the dragging the user had before the fill locked it
/// (restored once the last step is shown). The views keep their own timing and item calls.
/// </summary>
internal sealed class SteppedFill
{
    private const byte DragUnknown = 0, DragOn = 1, DragOff = 2;

    private int _stepIndex;
    private int _maxCount;
    private int _pendingCount = -1;
    private bool _restoreDragPending;
    private byte _drag;
    private int _displayingCount;

    /// <summary>True while steps remain to be shown.</summary>
    internal bool IsStepping => _stepIndex < _maxCount;

    /// <summary>Remembers the view's dragging the first time it is asked (before a fill may lock it).</summary>
    internal void RememberDrag(bool dragEnabled)
    {
        if (_drag == DragUnknown) _drag = dragEnabled ? DragOn : DragOff;
    }

    /// <summary>The dragging to restore after a fill.</summary>
    internal void SetDragAfterFill(bool enabled) => _drag = enabled ? DragOn : DragOff;

    /// <summary>
    /// Initialises the view for a count when it is not yet: false when it cannot yet (the count is
    /// kept for the first update after it can); <paramref name="firstFill"/> when this is its first.
    /// </summary>
    internal bool InitOrDefer(ISteppedList view, int count, out bool firstFill)
    {
        firstFill = false;
        if (view.IsInitialized) return true;
        view.Init();
        if (!view.IsInitialized)
        {
            _pendingCount = count;
            return false;
        }
        firstFill = true;
        return true;
    }

    /// <summary>For an initialisation tried at every update: remembers the dragging and returns it locked (off).</summary>
    internal bool LockDragUntilInit(bool dragEnabled)
    {
        RememberDrag(dragEnabled);
        return false;
    }

    /// <summary>Sets the deferred count once the view is initialised; the dragging then comes back next unless steps follow.</summary>
    internal void ApplyDeferred(ISteppedList view)
    {
        if (_pendingCount < 0 || !view.IsInitialized) return;
        view.SetChildCount(_pendingCount);
        _pendingCount = -1;
        _restoreDragPending = _maxCount == 0;
    }

    /// <summary>
    /// Starts a fill of <paramref name="count"/> items: all at once without a step, else the first
    /// <paramref name="firstShown"/> now and the rest in steps. Returns how many to show now;
    /// <paramref name="lockDrag"/> says the view must switch dragging off until the last step.
    /// </summary>
    internal int Begin(int count, int step, int firstShown, bool dragEnabled, bool mayLockDrag, out bool lockDrag)
    {
        lockDrag = false;
        if (step <= 0)
        {
            _stepIndex = 0;
            _maxCount = 0;
            return count;
        }
        _maxCount = count;
        int n = Math.Min(count, firstShown);
        _stepIndex = n;
        if (firstShown < count && mayLockDrag && dragEnabled)
        {
            _drag = DragOn;
            lockDrag = true;
        }
        return n;
    }

    /// <summary>Asks for the dragging to be restored by the next update.</summary>
    internal void RestoreDragNext() => _restoreDragPending = true;

    internal void NoteDisplaying(int visibleCount) => _displayingCount = visibleCount;

    /// <summary>Advances the fill by one step; returns where the step starts and ends.</summary>
    internal (int From, int To) NextStep(int step)
    {
        int from = _stepIndex;
        int to = Math.Min(_maxCount, from + step);
        _stepIndex = to;
        return (from, to);
    }

    /// <summary>
    /// After a step was shown: unless every step must be shown, a step that showed nothing new ends
    /// the fill. Returns the step index to report to the listeners.
    /// </summary>
    internal int SettleStep(bool stepToLast, int visibleCount)
    {
        if (!stepToLast && visibleCount == _displayingCount) _stepIndex = _maxCount;
        return _stepIndex;
    }

    /// <summary>Ends the fill when its last step was shown (the dragging comes back next).</summary>
    internal void FinishStep(int visibleCount)
    {
        if (_stepIndex == _maxCount)
        {
            _stepIndex = 0;
            _maxCount = 0;
            _restoreDragPending = true;
        }
        _displayingCount = visibleCount;
    }

    /// <summary>The dragging to give back after a fill, once.</summary>
    internal bool TakeDragRestore(out bool enabled)
    {
        enabled = _drag == DragOn;
        if (!_restoreDragPending) return false;
        _restoreDragPending = false;
        return true;
    }
}
