using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>Every two seconds repaints a shared material (all its users change) and its own one.</summary>
public sealed class GalleryPaintCycler : Behaviour
{
    // Made with the component: as a static it was made at the first repaint, two seconds in.
    private readonly Color[] paints =
    [
        new(0.85f, 0.25f, 0.22f), new(0.22f, 0.48f, 0.88f), new(0.95f, 0.75f, 0.2f), new(0.3f, 0.78f, 0.45f),
    ];

    public Material? Shared;
    private float timer;
    private int index;

    // Its own material is made at start, not at the first repaint two seconds in.
    protected override void OnStart() => _ = GetComponent<MeshRenderer>()?.Material;

    protected override void OnTick()
    {
        timer += GameTime.Delta;
        if (timer < 2f) return;
        timer = 0f;
        index = (index + 1) % paints.Length;
        if (Shared is not null) Shared.Color = paints[index];
        var own = GetComponent<MeshRenderer>();
        if (own is not null) own.Material.Color = paints[(index + 2) % paints.Length];
    }
}
