using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>Drops a spark burst every 1.2 s; each copy removes itself once it has played.</summary>
public sealed class GallerySparkSpawner : Behaviour
{
    private float timer = 1f;

    protected override void OnTick()
    {
        timer += GameTime.Delta;
        if (timer < 1.2f) return;
        timer = 0f;
        Templates.Instantiate(EffectTemplates.Sparks, Transform.Position);
    }
}
