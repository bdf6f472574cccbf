namespace Sideways.Engine;

/// <summary>
/// The live components of one kind, for the renderer to walk each frame without searching the scene.
/// Removal swaps the last entry into the gap, so order is not kept; both operations are O(1).
/// </summary>
internal sealed class LiveSet<T> where T : class, ILiveMember
{
    private T[] items = new T[16];

    public int Count { get; private set; }

    public T this[int index] => items[index];

    public void Add(T item)
    {
        if (item.LiveIndex >= 0) return;
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        item.LiveIndex = Count;
        items[Count++] = item;
    }

    /// <summary>Room for this many members, so enabling that many later does not grow the store.</summary>
    public void Reserve(int count)
    {
        if (items.Length < count) Array.Resize(ref items, count);
    }

    public void Remove(T item)
    {
        int i = item.LiveIndex;
        if (i < 0) return;
        int last = --Count;
        if (i != last)
        {
            items[i] = items[last];
            items[i].LiveIndex = i;
        }
        items[last] = null!;
        item.LiveIndex = -1;
    }
}

/// <summary>A component that knows its slot in a <see cref="LiveSet{T}"/> (-1 when not in it).</summary>
internal interface ILiveMember
{
    int LiveIndex { get; set; }
}
