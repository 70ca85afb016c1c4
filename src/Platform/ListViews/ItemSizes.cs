namespace Platform.ListViews;

/// <summary>
/// Sizes of the items along the list's axis and where each starts (prefix sums with the spacing),
/// so that the item at an offset is a binary search. Starts are kept exact after every change.
/// </summary>
internal sealed class ItemSizes
{
    private float[] _sizes = new float[16];
    private double[] _starts = new double[16];

    public int Count { get; private set; }

    public float Spacing { get; set; }

    public float Size(int index) => _sizes[index];

    public double Start(int index) => _starts[index];

    /// <summary>Length of the content: from the first item's start to the last item's end.</summary>
    public double Total => Count == 0 ? 0 : _starts[Count - 1] + _sizes[Count - 1];

    public void Reset(int count, float size)
    {
        EnsureCapacity(count);
        Array.Fill(_sizes, size, 0, count);
        Count = count;
        Recompute(0);
    }

    public void Insert(int index, int count, float size)
    {
        EnsureCapacity(Count + count);
        Array.Copy(_sizes, index, _sizes, index + count, Count - index);
        Array.Fill(_sizes, size, index, count);
        Count += count;
        Recompute(index);
    }

    public void Remove(int index, int count)
    {
        Array.Copy(_sizes, index + count, _sizes, index, Count - index - count);
        Count -= count;
        Recompute(index);
    }

    /// <summary>Sets one size; false when it was that already.</summary>
    public bool Set(int index, float size)
    {
        if (_sizes[index] == size) return false;
        _sizes[index] = size;
        Recompute(index);
        return true;
    }

    /// <summary>The item that covers <paramref name="offset"/> (the last whose start is not past it), clamped to the items.</summary>
    public int IndexAt(double offset)
    {
        int lo = 0, hi = Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_starts[mid] <= offset) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    private void Recompute(int from)
    {
        double pos = from == 0 ? 0 : _starts[from - 1] + _sizes[from - 1] + Spacing;
        for (int i = from; i < Count; i++)
        {
            _starts[i] = pos;
            pos += _sizes[i] + Spacing;
        }
    }

    private void EnsureCapacity(int count)
    {
        if (count <= _sizes.Length) return;
        int size = Math.Max(count, _sizes.Length * 2);
        Array.Resize(ref _sizes, size);
        Array.Resize(ref _starts, size);
    }
}
