namespace Sideways.Engine;

/// <summary>
/// Like <see cref="LiveSet{T}"/> but keeps the order members joined in, so drawing order (and with it which of two
/// coincident surfaces wins) does not change when something else leaves. Leaving leaves a gap that the next walk
/// closes in one pass; joining and leaving stay O(1).
/// </summary>
internal sealed class OrderedLiveSet<T> where T : class, ILiveMember
{
    private T?[] items = new T?[64];
    private int end;
    private int gaps;

    public int Count => end - gaps;

    public void Add(T item)
    {
        if (item.LiveIndex >= 0) return;
        if (end == items.Length)
        {
            if (gaps > 0) Compact();
            if (end == items.Length) Array.Resize(ref items, items.Length * 2);
        }
        item.LiveIndex = end;
        items[end++] = item;
    }

    public void Remove(T item)
    {
        int i = item.LiveIndex;
        if (i < 0) return;
        items[i] = null;
        item.LiveIndex = -1;
        gaps++;
    }

    /// <summary>The members in joining order, gaps closed.</summary>
    public ReadOnlySpan<T> Items
    {
        get
        {
            if (gaps > 0) Compact();
            return new ReadOnlySpan<T>(items!, 0, end);
        }
    }

    public void Clear()
    {
        for (int i = 0; i < end; i++)
            if (items[i] is { } m) m.LiveIndex = -1;
        Array.Clear(items, 0, end);
        end = gaps = 0;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < end; r++)
        {
            var m = items[r];
            if (m is null) continue;
            m.LiveIndex = w;
            items[w++] = m;
        }
        Array.Clear(items, w, end - w);
        end = w;
        gaps = 0;
    }
}
