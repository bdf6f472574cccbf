using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>What a level's scenery tells the shared builder about itself, for the fittings that follow.</summary>
public sealed class LevelSite
{
    /// <summary>Where the street lamps' heads hang (night lighting adds a glow and a pool of light at each).</summary>
    public List<Vector3> LampHeads { get; } = new();

    /// <summary>The shared material of every lamp head, lit at night; none when the level has no lamps.</summary>
    public Material? LampGlass { get; set; }

    /// <summary>The height of the ground under the lamps (the pavement's top), for the pools of light.</summary>
    public float LampGround { get; set; }
}
