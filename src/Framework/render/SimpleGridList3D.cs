/*
 * Arranges child objects along one local axis and can adjust their number first. Start, Refresh,
 * Sort and a new start corner all lead to Reload, which trims or clones children, stops old
 * tweens, moves inactive children to the end and places the active ones. Place computes each
 * position and either sets it directly or starts a tween. Callers of Refresh follow progress
 * through one shared operation object, finished by Reload or by the first completed tween.
 */
using System.Numerics;
using Engine;
using Platform.Tweening;

/// <summary>
/// The horizontal and vertical names share values, so 1 means LeftToRight or BottomToTop depending
/// on the grid's axis.
/// </summary>
public enum GridList3DSortOrder
{
    None = 0,
    LeftToRight = 1,
    BottomToTop = 1,
    RightToLeft = 2,
    TopToBottom = 2,
}

public enum GridList3DCorner { Left = 0, Right = 1, Top = 2, Bottom = 3, Middle = 4 }

public enum GridList3DSortFade { Hard = 0, Soft = 1 }

/// <summary>
/// Lays its children out in one row (local x) or column (local z), <see cref="_size"/> apart, from a
/// corner or around the middle; with <see cref="GridList3DSortFade.Soft"/> they tween there. A
/// wanted child count above 0 removes children from the end or clones the first one.
/// </summary>
public class SimpleGridList3D : Script
{
    /// <summary>
    /// Zero or less means no wanted count, and ManageCount then leaves the children alone.
    /// </summary>
    private int _childCountSet = -1;
    private float _size = 3f;
    private bool _vertical = false; // editor value
    private GridList3DSortOrder _sortOrder = GridList3DSortOrder.None;
    private GridList3DSortFade _fadeType = GridList3DSortFade.Hard;
    private float _fadeTime = 0.15f;
    private GridList3DCorner _startCorner = GridList3DCorner.Middle;

    [Transient] private int _activeChildCount;
    [Transient] private List<Tween> _animations = new(4);
    [Transient] private AsyncCompleteOperation _completeOperation = new();
    [Transient] private bool _reloadOnActive;

    public GridList3DSortFade fadeType
    {
        get => _fadeType;
        set => _fadeType = value;
    }

    public GridList3DSortOrder sortOrder => _sortOrder;

    public GridList3DCorner startCorner
    {
        get => _startCorner;
        set
        {
            // Left and Right belong to a horizontal grid, Top and Bottom to a vertical one, and
            // Middle fits both. A refused corner leaves the old one in place and starts no reload.
            if (_startCorner == value) return;
            if (_vertical && value is GridList3DCorner.Left or GridList3DCorner.Right)
            {
                Log.Error("vertical grid can not start from left or right");
                return;
            }
            if (!_vertical && value is GridList3DCorner.Top or GridList3DCorner.Bottom)
            {
                Log.Error("horizontal grid can not start from top or bottom");
                return;
            }
            _startCorner = value;
            Reload();
        }
    }

    protected override void OnStart()
    {
        _activeChildCount = GetActiveChildCount();
        Reload();
    }

    protected override void OnUpdate()
    {
        if (SceneObject.ActiveInHierarchy && _reloadOnActive) Reload();
    }

    public void Sort(GridList3DSortOrder order)
    {
        _sortOrder = order;
        Reload();
    }

    /// <summary>Sets the wanted child count for the next reload; answers whether it differs from the children there are.</summary>
    public bool SetChildCount(int count)
    {
        // Clones are made from the first child, so removing all children would leave nothing to
        // copy.
        if (count == 0)
        {
            Log.Error("不能设置为0, 因为没有可复制的预设了");
            return false;
        }
        _childCountSet = count;
        return count != Transform.ChildCount;
    }

    /// <summary>Lays out now (or, while inactive, on the first active frame); the operation completes when the layout is done.</summary>
    public AsyncCompleteOperation Refresh()
    {
        // The same operation object is returned each time, so a new Refresh also resets it for
        // callers still holding it from an earlier one.
        _completeOperation.isDone = false;
        _activeChildCount = GetActiveChildCount();
        if (SceneObject.ActiveInHierarchy)
        {
            Reload();
            return _completeOperation;
        }
        // While inactive, the operation is already done on return; the layout itself waits for
        // OnUpdate to see this flag.
        _reloadOnActive = true;
        _completeOperation.isDone = true;
        return _completeOperation;
    }

    public int GetActiveChildCount()
    {
        int count = 0;
        // Counts by the child's own active flag, so the result does not depend on whether the grid
        // itself is active.
        foreach (var child in Transform.Children)
            if (child.IsAlive && child.SceneObject.ActiveSelf) count++;
        return count;
    }

    private void Reload()
    {
        // The count is settled first because everything below works on the resulting children.
        ManageCount();
        _activeChildCount = GetActiveChildCount();
        _reloadOnActive = false;
        // A start corner that does not fit the axis is replaced here without an error, by Top for
        // a vertical grid and Left for a horizontal one.
        if (_vertical && _startCorner is GridList3DCorner.Left or GridList3DCorner.Right) _startCorner = GridList3DCorner.Top;
        else if (!_vertical && _startCorner is GridList3DCorner.Top or GridList3DCorner.Bottom) _startCorner = GridList3DCorner.Left;

        // A tween still running would keep pulling its child towards the old position.
        foreach (var t in _animations) t.Kill();
        _animations.Clear();

        var children = LiveChildren();
        int n = Math.Min(_activeChildCount, children.Count);
        // With nothing to place no tween would ever finish the operation, so it is finished here.
        if (n == 0)
        {
            _completeOperation.isDone = true;
            return;
        }
        // Inactive children go behind the active ones, which leaves no gaps in the row: A,
        // inactive B, C becomes A, C, B. The list is then read again, since the first n entries
        // are the ones placed.
        for (int i = children.Count - 1; i >= 0; i--)
            if (!children[i].SceneObject.ActiveInHierarchy) children[i].SetAsLastSibling();
        children = LiveChildren();

        // The middle index, which may fall between two children: 1 for three children, 1.5 for
        // four.
        float m = (n - 1) / 2f;
        // Outside play mode children are placed at once, whatever the fade type.
        bool force = !App.IsPlaying;
        for (int i = 0; i < n; i++) Place(children[i], i, n, m, force);
        if (_fadeType == GridList3DSortFade.Hard || force) _completeOperation.isDone = true;
    }

    private List<Transform> LiveChildren() => Transform.Children.Where(c => c.IsAlive).ToList();

    private void ManageCount()
    {
        if (_childCountSet <= 0) return;
        var children = LiveChildren();
        int count = children.Count;
        if (count > _childCountSet)
        {
            // Removal runs from the end and the wanted count is at least 1 here, so the first
            // child, the template for clones, survives.
            for (int i = count - 1; i >= _childCountSet; i--)
            {
                // Deactivating first keeps the child out of GetActiveChildCount even if it is
                // still listed after Destroy.
                children[i].SceneObject.SetActive(false);
                EngineObject.Destroy(children[i].SceneObject);
            }
            return;
        }
        if (count >= _childCountSet || !App.IsPlaying) return;
        if (count == 0)
        {
            Log.Error("没有可复制的默认项");
            return;
        }
        var first = children[0].SceneObject;
        string baseName = CloneBaseName(first.Name);
        for (int i = count; i < _childCountSet; i++)
        {
            var clone = EngineObject.Instantiate(first, Transform);
            // Numbering continues from the position: with a first child "Card1", two children and
            // a wanted count of 4, the clones are "Card3" and "Card4".
            clone.Name = baseName + (i + 1);
        }
    }

    /// <summary>The first child's name without trailing blanks, cut to one less than the untrimmed length, never below nothing.</summary>
    internal static string CloneBaseName(string name)
    {
        string trimmed = name.TrimEnd();
        // "Card1" gives "Card", while "Card1 " gives "Card1", as the blank already accounts for
        // the one character dropped. An empty name gives length 0 instead of -1.
        int length = Math.Clamp(name.Length - 1, 0, trimmed.Length);
        return trimmed[..length];
    }

    private void Place(Transform child, int i, int n, float m, bool force)
    {
        float s = _size, v;
        // None takes the same branch as RightToLeft and TopToBottom.
        bool firstWay = _sortOrder == GridList3DSortOrder.LeftToRight; // also BottomToTop
        if (!_vertical)
        {
            // For three children of size 3 from the middle, the first way gives -3, 0, 3 and the
            // other 3, 0, -3. From Left, the first way gives -6, -3, 0, ending at the origin, and
            // the other 0, 3, 6, starting there.
            v = (firstWay, _startCorner) switch
            {
                (true, GridList3DCorner.Left) => s * (i - (n - 1)),
                (true, GridList3DCorner.Right) => s * i,
                (true, _) => (i - m) * s,
                (false, GridList3DCorner.Left) => s * i,
                (false, GridList3DCorner.Right) => s * (i - (n - 1)),
                (false, _) => (m - i) * s,
            };
        }
        else
        {
            // The result is local z here. From Top, three children of size 3 get -6, -3, 0 the
            // first way and 0, -3, -6 the other way.
            v = (firstWay, _startCorner) switch
            {
                (true, GridList3DCorner.Top) => s * (i - (n - 1)),
                (true, GridList3DCorner.Bottom) => s * i,
                (true, _) => (i - m) * s,
                (false, GridList3DCorner.Top) => -(s * i),
                (false, GridList3DCorner.Bottom) => s * i,
                (false, _) => (m - i) * s,
            };
        }
        // Only the layout axis is replaced; the child's other two coordinates are kept.
        var p = child.LocalPosition;
        var target = _vertical ? new Vector3(p.X, p.Y, v) : new Vector3(v, p.Y, p.Z);
        if (_fadeType == GridList3DSortFade.Hard || force)
        {
            child.LocalPosition = target;
            return;
        }
        var tween = child.TweenLocalMove(target, _fadeTime).OnComplete(OnFirstTweenDone);
        _animations.Add(tween);
    }

    /// <summary>
    /// The tweens of one reload share the same duration, so the first to finish completes the
    /// operation. Clearing the list makes the callbacks of the others return at the count check.
    /// </summary>
    private void OnFirstTweenDone()
    {
        if (_animations.Count == 0) return;
        _animations.Clear();
        _completeOperation.isDone = true;
    }
}
