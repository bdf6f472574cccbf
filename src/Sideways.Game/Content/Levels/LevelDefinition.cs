using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// One driving level: its scene name, the names players see, the scenery builder, where the car starts,
/// how far the cameras see, the weather and the look. <see cref="DrivingLevel"/> adds what every driving
/// level shares, so a variant (City Night) is the same definition with a few values changed.
/// </summary>
/// <param name="Name">The scene name the level loads under.</param>
/// <param name="DisplayName">The English name in the garage's level choice.</param>
/// <param name="TurkishName">The Turkish name in the garage's level choice.</param>
/// <param name="Scenery">Builds the level's static world and reports where its street lamps hang.</param>
/// <param name="StartPoint">Where the car starts, on the ground.</param>
public sealed record LevelDefinition(string Name, string DisplayName, string TurkishName, Func<Scene, LevelSite> Scenery, Vector3 StartPoint)
{
    /// <summary>The car's heading at the start, degrees about y (0 = +z).</summary>
    public float StartYaw { get; init; }

    /// <summary>The scenery built in steps, each yielding its share done (0 to 1) into the site it fills; used instead of <see cref="Scenery"/> when a level loads.</summary>
    public Func<Scene, LevelSite, IEnumerable<float>>? ScenerySteps { get; init; }

    /// <summary>The chase cameras' far clip, metres.</summary>
    public float ViewDistance { get; init; } = 700f;

    /// <summary>The level's weather: "Sunny", "Rainny", "Snowy" or "More".</summary>
    public string Weather { get; init; } = "Sunny";

    public LevelLook Look { get; init; } = LevelLook.Day;

    /// <summary>What only this level adds once the shared rig and interface stand (obstacles, props).</summary>
    public Action<Scene, LevelSite>? Fittings { get; init; }

    /// <summary>False for a bare proving ground: the car, cameras and controls only, no dashboard, lever or key card.</summary>
    public bool InRaceInterface { get; init; } = true;

    /// <summary>Whether the garage offers the level.</summary>
    public bool InGarage { get; init; } = true;
}
