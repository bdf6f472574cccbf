namespace Sideways.Engine;

/// <summary>
/// The live components of one kind, for the renderer to walk each frame without searching the scene.
/// Removal swaps the last entry into the gap, so order is not kept; both operations are O(1).
/// It keeps room for every member that exists, live or not (see <see cref="Made"/>), so a member enabled in play
/// (a spark copy taken from its pool in the middle of a chase) never grows it: the room is made with the member.
/// </summary>
internal sealed class LiveSet<T> where T : class, ILiveMember
{
    private T[] items = new T[16];
    private int existing;

    public int Count { get; private set; }

    /// <summary>Room for one more existing member; each member calls it once when it is made.</summary>
    public void Made()
    {
        existing++;
        if (items.Length < existing) Array.Resize(ref items, Math.Max(existing, items.Length * 2));
    }

    /// <summary>A member made earlier was destroyed: its room may go to the next one made.</summary>
    public void Gone()
    {
        if (existing > 0) existing--;
    }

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
