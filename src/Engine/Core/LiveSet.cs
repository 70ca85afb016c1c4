namespace Engine;

/// <summary>
/// The instances of one built-in component type that take part now, kept by the component's own
/// hierarchy hooks so that the per-frame walks (cameras, renderers, volumes, scene texts) never
/// search the scene.
/// </summary>
internal sealed class LiveSet<T> where T : Component
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;

    public IReadOnlyList<T> Items => _items;

    /// <summary>Lists the component while it takes part and unlists it otherwise; true when it was just listed.</summary>
    public bool Update(T item, bool takesPart)
    {
        bool listed = _items.Contains(item);
        if (takesPart && !listed)
        {
            _items.Add(item);
            return true;
        }
        if (!takesPart && listed) _items.Remove(item);
        return false;
    }

    public void Remove(T item) => _items.Remove(item);

    public void Clear() => _items.Clear();

    public T[] ToArray() => _items.ToArray();

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();
}
