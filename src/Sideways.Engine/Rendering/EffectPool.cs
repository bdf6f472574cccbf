using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// Copies of one-shot effect templates (sparks at a knock) placed in the world. A copy that has played is put aside
/// instead of destroyed and the next copy of the same template takes it, so a long session of knocks builds no new
/// object tree and particle store each time. The root of the template must be a particle emitter that removes itself
/// when done; a copy placed here plays at once, as a fresh one would at its start.
/// A level makes the copies it expects while it loads (<see cref="Prewarm"/>); that number is then the most a
/// template shows at once, and a knock beyond it starts the copy placed longest ago afresh at the new spot.
/// </summary>
public static class EffectPool
{
    private sealed class Entry
    {
        public readonly Stack<ParticleEmitter> Spare = new(8);
        /// <summary>Every copy made, in the order they were last placed (oldest first).</summary>
        public readonly List<ParticleEmitter> Placed = new(8);
        /// <summary>The most copies kept; 0 for no limit (a template nobody made ahead).</summary>
        public int Limit;
    }

    private static readonly Dictionary<string, Entry> entries = new();

    /// <summary>A copy of the template at this place, taken from the spent copies when there is one.</summary>
    public static SceneObject Place(string templateName, Vector3 position, Quaternion rotation)
    {
        var entry = EntryOf(templateName);
        Forget(entry);
        while (entry.Spare.TryPop(out var spare))
        {
            // Spent copies of a scene that has ended went with it.
            if (spare.SceneObject.IsDestroyed || spare.destroyed) continue;
            return Replay(entry, spare, position, rotation);
        }
        if (entry.Limit > 0 && entry.Placed.Count >= entry.Limit)
        {
            var oldest = entry.Placed[0];
            oldest.Stop(clear: true);
            return Replay(entry, oldest, position, rotation);
        }
        var copy = Templates.Instantiate(templateName, position, rotation);
        if (copy.GetComponent<ParticleEmitter>() is { DestroyWhenDone: true } root)
        {
            root.pooledAs = templateName;
            entry.Placed.Add(root);
        }
        return copy;
    }

    /// <summary>
    /// Makes copies of the template now, set aside and with their particle stores made, until this many exist;
    /// no more than this many are made later. A level calls it while loading, so its knocks build nothing.
    /// </summary>
    public static void Prewarm(string templateName, int count)
    {
        if (!Templates.Exists(templateName)) return;
        var entry = EntryOf(templateName);
        Forget(entry);
        entry.Limit = Math.Max(entry.Limit, count);
        entry.Spare.EnsureCapacity(count);
        entry.Placed.EnsureCapacity(count);
        while (entry.Placed.Count < count)
        {
            var copy = Templates.Instantiate(templateName, Vector3.Zero, Quaternion.Identity);
            if (copy.GetComponent<ParticleEmitter>() is not { DestroyWhenDone: true } root)
            {
                SceneObject.Destroy(copy);
                return;
            }
            root.pooledAs = templateName;
            foreach (var e in copy.GetComponentsInChildren<ParticleEmitter>(includeInactive: true)) e.ReserveStore();
            copy.SetActive(false);
            entry.Placed.Add(root);
            entry.Spare.Push(root);
        }
    }

    private static SceneObject Replay(Entry entry, ParticleEmitter emitter, Vector3 position, Quaternion rotation)
    {
        var so = emitter.SceneObject;
        // Placed last now: the copy to give way next is the one placed longest ago.
        MoveToEnd(entry.Placed, emitter);
        so.Transform.Rotation = rotation;
        so.Transform.Position = position;
        so.SetActive(true);
        emitter.Play();
        return so;
    }

    // By reference: List.Remove and Stack.Contains look for an equal item with the type's default comparer, which is
    // made at its first use (88 bytes at the first knock that reused a copy).
    private static void MoveToEnd(List<ParticleEmitter> placed, ParticleEmitter emitter)
    {
        for (int i = 0; i < placed.Count; i++)
        {
            if (!ReferenceEquals(placed[i], emitter)) continue;
            placed.RemoveAt(i);
            break;
        }
        placed.Add(emitter);
    }

    private static bool Holds(Stack<ParticleEmitter> spare, ParticleEmitter emitter)
    {
        foreach (var e in spare)
            if (ReferenceEquals(e, emitter)) return true;
        return false;
    }

    /// <summary>Drops copies that went with a scene that has ended.</summary>
    private static void Forget(Entry entry)
    {
        for (int i = entry.Placed.Count - 1; i >= 0; i--)
        {
            var e = entry.Placed[i];
            if (e.SceneObject.IsDestroyed || e.destroyed) entry.Placed.RemoveAt(i);
        }
    }

    private static Entry EntryOf(string templateName)
    {
        if (!entries.TryGetValue(templateName, out var entry)) entries[templateName] = entry = new Entry();
        return entry;
    }

    /// <summary>Called by a pooled root emitter in place of destroying its object.</summary>
    internal static void Return(ParticleEmitter emitter, string templateName)
    {
        emitter.SceneObject.SetActive(false);
        var entry = EntryOf(templateName);
        if (!Holds(entry.Spare, emitter)) entry.Spare.Push(emitter);
    }

    internal static int SpareCount(string templateName) => entries.TryGetValue(templateName, out var e) ? e.Spare.Count : 0;

    /// <summary>Copies of the template made and kept (the pool's size).</summary>
    public static int CopyCount(string templateName) => entries.TryGetValue(templateName, out var e) ? e.Placed.Count : 0;

    internal static void Reset() => entries.Clear();
}
