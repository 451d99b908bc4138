namespace Lockbox.Platform.Scene;

/// <summary>
/// An ordered list with holes, so adding and removing mid-pass never reorders or allocates: a removed item leaves a
/// null until <see cref="Compact"/> closes the gaps. Each item remembers its own index (its slot, -1 when out), kept
/// up to date through <c>setSlot</c> when the list compacts.
/// </summary>
internal sealed class SlotList<T>(Action<T, int> setSlot) where T : class
{
    public readonly List<T?> Items = new();
    private int _holes;

    public int Count => Items.Count - _holes;

    public void Add(T item, ref int slot)
    {
        if (slot >= 0) return;
        slot = Items.Count;
        Items.Add(item);
    }

    public void Remove(ref int slot)
    {
        if (slot < 0) return;
        Items[slot] = null;
        slot = -1;
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < Items.Count; r++)
        {
            var item = Items[r];
            if (item is null) continue;
            Items[w] = item;
            setSlot(item, w);
            w++;
        }
        Items.RemoveRange(w, Items.Count - w);
        _holes = 0;
    }

    /// <summary>Takes every item out at once, each told it has no slot.</summary>
    public void Clear()
    {
        foreach (var item in Items)
            if (item is not null) setSlot(item, -1);
        Items.Clear();
        _holes = 0;
    }
}
