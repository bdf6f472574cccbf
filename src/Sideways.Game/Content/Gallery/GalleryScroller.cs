/*
 * Shifts the texture offset of its renderer's material each tick by Speed, in offset units per
 * second.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>Scrolls its renderer's texture, the way water flows.</summary>
public sealed class GalleryScroller : Behaviour
{
    public Vector2 Speed = new(0.1f, 0f);
    private MeshRenderer? renderer;

    protected override void OnStart() => renderer = GetComponent<MeshRenderer>();

    protected override void OnTick()
    {
        if (renderer is null) return;
        var m = renderer.Material;
        var o = m.TextureOffset + Speed * GameTime.Delta;
        // Keeps only the fraction, also for negative speeds: -0.02 becomes 0.98.
        m.TextureOffset = new Vector2(o.X - MathF.Floor(o.X), o.Y - MathF.Floor(o.Y));
    }
}
