/*
 * Fits a grid's height to its active children. OnUpdate counts them each frame and calls Reload
 * only when the count differs from the last one; Reload works out the height from cell size,
 * spacing and constraint, then applies it. Changes to cell size or spacing alone do not trigger
 * this, so call Reload after them.
 */
using Engine;
using Engine.UI;

namespace FrameWork;

/// <summary>
/// Sizes the height of a vertical grid's rectangle to its rows whenever the number of active
/// children changes, keeping the rectangle's top where it is.
/// </summary>
public sealed class GridLayoutSizeFilter : Script
{
    /// <summary>The height an empty grid (or one whose rows add up to nothing) gets.</summary>
    private const float EmptyHeight = 100f;

    public float sizeHeight;
    public float sizeWidth;
    private GridLayoutGroup? _grid;
    private RectTransform? _rectTransform;
    /// <summary>
    /// Starts at 0, so a grid without active children keeps its height until the count changes or
    /// Reload is called.
    /// </summary>
    private int _childCount;

    protected override void OnUpdate()
    {
        int count = ActiveChildCount();
        if (count == _childCount) return;
        Reload();
        _childCount = count;
    }

    public void Reload()
    {
        _grid ??= GetComponent<GridLayoutGroup>();
        _rectTransform ??= Transform as RectTransform;
        if (_grid == null || _rectTransform == null) return;
        if (_grid.StartAxis != GridAxis.Vertical) Log.Error("GridLayoutSizeFilter 目前只支持Vertical模式");

        sizeHeight = 0f;
        sizeWidth = 0f;
        int n = ActiveChildCount();
        if (n > 0)
        {
            float cell = _grid.CellSize.Y, spacing = _grid.Spacing.Y;
            switch (_grid.Constraint)
            {
                case GridConstraint.FixedColumnCount:
                    int c = _grid.ConstraintCount;
                    // Rounds up to whole rows: 7 cells in 3 columns give (7 + 2) / 3 = 3. Zero
                    // columns would divide by zero, so they count as no rows.
                    int rows = c == 0 ? 0 : (n + c - 1) / c;
                    sizeHeight = cell * rows + spacing * rows;
                    break;
                case GridConstraint.Flexible:
                    // Treats each cell as its own row: 3 cells of 50 with spacing 10 give 170.
                    sizeHeight = cell * n + spacing * (n - 1);
                    break;
            }
        }
        if (sizeHeight < 0.001f) sizeHeight = EmptyHeight;
        SetHeightKeepingTop(_rectTransform, sizeHeight);
    }

    private int ActiveChildCount()
    {
        int n = 0;
        foreach (var child in Transform.Children)
            if (child.IsAlive && child.SceneObject.ActiveSelf) n++;
        return n;
    }

    private static void SetHeightKeepingTop(RectTransform rect, float height)
    {
        float grow = height - rect.Size.Y;
        rect.SizeDelta += new System.Numerics.Vector2(0f, grow);
        // Resizing spreads around the pivot, so the shift cancels the top's movement: growing by
        // 100 with pivot Y 0.5 raises the top by 50, and the rectangle moves down 50.
        rect.AnchoredPosition -= new System.Numerics.Vector2(0f, grow * (1f - rect.Pivot.Y));
    }
}
