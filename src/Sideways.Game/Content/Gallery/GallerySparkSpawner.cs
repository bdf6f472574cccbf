using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>Drops a spark burst every 1.2 s; each copy is put aside once it has played and the next burst reuses it.</summary>
public sealed class GallerySparkSpawner : Behaviour
{
    private float timer = 1f;

    protected override void OnTick()
    {
        timer += GameTime.Delta;
        if (timer < 1.2f) return;
        timer = 0f;
        EffectPool.Place(EffectTemplates.Sparks, Transform.Position, System.Numerics.Quaternion.Identity);
    }
}
