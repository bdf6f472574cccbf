using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// Copies of one-shot effect templates (sparks at a knock) placed in the world. A copy that has played is put aside
/// instead of destroyed and the next copy of the same template takes it, so a long session of knocks builds no new
/// object tree and particle store each time. The root of the template must be a particle emitter that removes itself
/// when done; a copy placed here plays at once, as a fresh one would at its start.
/// </summary>
public static class EffectPool
{
    private static readonly Dictionary<string, Stack<ParticleEmitter>> spare = new();

    /// <summary>A copy of the template at this place, taken from the spent copies when there is one.</summary>
    public static SceneObject Place(string templateName, Vector3 position, Quaternion rotation)
    {
        if (spare.TryGetValue(templateName, out var stack))
        {
            while (stack.TryPop(out var emitter))
            {
                var so = emitter.SceneObject;
                // Spent copies of a scene that has ended went with it.
                if (so.IsDestroyed || emitter.destroyed) continue;
                so.Transform.Rotation = rotation;
                so.Transform.Position = position;
                so.SetActive(true);
                emitter.Play();
                return so;
            }
        }
        var copy = Templates.Instantiate(templateName, position, rotation);
        if (copy.GetComponent<ParticleEmitter>() is { DestroyWhenDone: true } root) root.pooledAs = templateName;
        return copy;
    }

    /// <summary>Called by a pooled root emitter in place of destroying its object.</summary>
    internal static void Return(ParticleEmitter emitter, string templateName)
    {
        emitter.SceneObject.SetActive(false);
        if (!spare.TryGetValue(templateName, out var stack)) spare[templateName] = stack = new Stack<ParticleEmitter>(8);
        stack.Push(emitter);
    }

    internal static int SpareCount(string templateName) => spare.TryGetValue(templateName, out var s) ? s.Count : 0;

    internal static void Reset() => spare.Clear();
}
