using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Makes a water surface flow: scrolls its own material's texture by 0.03 of its width per second of game time.</summary>
public sealed class Water : Behaviour
{
    public const float Speed = 0.03f;

    private MeshRenderer? surface;

    protected override void OnStart() => surface = GetComponent<MeshRenderer>();

    protected override void OnTick()
    {
        if (surface is null) return;
        surface.Material.TextureOffset = new Vector2(GameTime.Now * Speed, 0f);
    }
}
