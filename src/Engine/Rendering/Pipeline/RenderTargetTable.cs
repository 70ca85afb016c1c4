namespace Engine.Rendering;

/// <summary>
/// The temporary targets of a device: each name id holds at most one target; released targets go
/// to a pool keyed by size, depth, format and filter and are handed out again, so a steady frame
/// creates nothing. Pooled targets unused for <see cref="IdleFramesBeforeFree"/> frames are freed.
/// </summary>
public sealed class RenderTargetTable<T> where T : notnull
{
    public const int IdleFramesBeforeFree = 120;

    private readonly record struct Key(int Width, int Height, int Depth, RenderTextureFormat Format, FilterMode Filter);

    private readonly Func<RenderTextureDescriptor, FilterMode, T> _create;
    private readonly Action<T> _destroy;
    private readonly Dictionary<int, (Key Key, T Target)> _held = new();
    private readonly List<(Key Key, T Target, int Frame)> _free = new();
    private int _frame;

    public RenderTargetTable(Func<RenderTextureDescriptor, FilterMode, T> create, Action<T> destroy)
    {
        _create = create;
        _destroy = destroy;
    }

    /// <summary>Targets made so far (a pool that works stops counting up).</summary>
    public int Created { get; private set; }

    /// <summary>Targets alive now, held or pooled.</summary>
    public int Count => _held.Count + _free.Count;

    public int Held => _held.Count;

    /// <summary>The target of <paramref name="nameId"/>, from the pool or new; sizes below a pixel become one pixel.</summary>
    public T Get(int nameId, RenderTextureDescriptor descriptor, FilterMode filter)
    {
        var key = new Key(Math.Max(1, descriptor.Width), Math.Max(1, descriptor.Height), Math.Max(0, descriptor.DepthBufferBits), descriptor.ColorFormat, filter);
        if (_held.TryGetValue(nameId, out var held))
        {
            if (held.Key == key) return held.Target;
            Release(nameId);
        }
        T target;
        int index = _free.FindIndex(f => f.Key == key);
        if (index >= 0)
        {
            target = _free[index].Target;
            _free.RemoveAt(index);
        }
        else
        {
            var d = new RenderTextureDescriptor(key.Width, key.Height, key.Depth, key.Format);
            target = _create(d, filter);
            Created++;
        }
        _held[nameId] = (key, target);
        return target;
    }

    public bool TryGet(int nameId, out T target)
    {
        if (_held.TryGetValue(nameId, out var held))
        {
            target = held.Target;
            return true;
        }
        target = default!;
        return false;
    }

    public void Release(int nameId)
    {
        if (!_held.Remove(nameId, out var held)) return;
        _free.Add((held.Key, held.Target, _frame));
    }

    /// <summary>Gives back whatever a camera left behind.</summary>
    public void ReleaseAll()
    {
        foreach (int id in _held.Keys.ToList()) Release(id);
    }

    /// <summary>Ages the pool by one frame and frees what has lain unused too long.</summary>
    public void EndFrame()
    {
        _frame++;
        for (int i = _free.Count - 1; i >= 0; i--)
        {
            if (_frame - _free[i].Frame <= IdleFramesBeforeFree) continue;
            _destroy(_free[i].Target);
            _free.RemoveAt(i);
        }
    }

    /// <summary>Frees every target, held or pooled.</summary>
    public void Clear()
    {
        foreach (var (_, target) in _held.Values) _destroy(target);
        foreach (var f in _free) _destroy(f.Target);
        _held.Clear();
        _free.Clear();
    }
}
