namespace Sideways.Engine;

/// <summary>Method calls by name after a delay of game time, and delayed destruction. They end with their object.</summary>
internal static class DelayedCalls
{
    private struct Entry
    {
        public Behaviour? Owner;
        public Action<Behaviour>? Action;
        public string? Name;
        public SceneObject? ToDestroy;
        public double Due;
    }

    private static readonly List<Entry> entries = new(64);

    internal static int Count => entries.Count;

    internal static void Schedule(Behaviour owner, Action<Behaviour> action, string name, float seconds) =>
        entries.Add(new Entry { Owner = owner, Action = action, Name = name, Due = GameTime.NowPrecise + Math.Max(0f, seconds) });

    internal static void ScheduleDestroy(SceneObject obj, float seconds) =>
        entries.Add(new Entry { ToDestroy = obj, Due = GameTime.NowPrecise + seconds });

    internal static void Cancel(Behaviour owner, string? name)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            // Tombstone instead of removing, so a call made from inside Update stays safe.
            if (ReferenceEquals(e.Owner, owner) && (name is null || e.Name == name)) entries[i] = default;
        }
    }

    internal static bool IsPending(Behaviour owner, string name)
    {
        foreach (var e in entries)
            if (ReferenceEquals(e.Owner, owner) && e.Name == name) return true;
        return false;
    }

    /// <summary>Runs every call that is due, in the order they were asked for.</summary>
    internal static void Update()
    {
        double now = GameTime.NowPrecise;
        int count = entries.Count;
        int write = 0;
        for (int read = 0; read < entries.Count; read++)
        {
            var e = entries[read];
            if (e.Owner is null && e.ToDestroy is null) continue;
            if (read >= count || e.Due > now)
            {
                entries[write++] = e;
                continue;
            }
            if (e.ToDestroy is not null) { SceneObject.Destroy(e.ToDestroy); continue; }
            var owner = e.Owner!;
            if (owner.destroyed) continue;
            // Clear the slot first so the call no longer reads as pending while it runs.
            entries[read] = default;
            try { e.Action!(owner); }
            catch (Exception ex) { Log.Exception(ex, owner, "delayed call " + e.Name); }
        }
        if (write < entries.Count) entries.RemoveRange(write, entries.Count - write);
    }

    internal static void DropDestroyed() =>
        entries.RemoveAll(static e => (e.Owner is not null && e.Owner.destroyed) || (e.ToDestroy is not null && e.ToDestroy.destroyed));

    internal static void Clear() => entries.Clear();
}
