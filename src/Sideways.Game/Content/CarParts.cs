using Sideways.Engine;
using Sideways.Game.Scripts.Features.Database;

namespace Sideways.Game.Content;

/// <summary>
/// What a car's modifications switch, in the lists the garage's fitting expects: painted body parts, wheel
/// models and the shared wheel designs, one spoiler, hood and roof object per fitting index (index 0 is the
/// car as it comes, an empty object where it has none), the neon and glass parts that take a colour, and the
/// frame raised, lowered and tilted by ride height and tilt. It holds references only; nothing here runs.
/// </summary>
public sealed class CarParts : Component
{
    /// <summary>Every category has this many fittings, 0 to 6.</summary>
    public const int Fittings = 7;

    /// <summary>The car's number in the catalogue: its fitting and ride-height keys end with it.</summary>
    public int CarNumber;
    public SceneObject[] BodyModels = [];
    public SceneObject[] WheelsModels = [];
    public SceneObject[] WheelsTemplates = [];
    public SceneObject[] SpoilerModels = [];
    public SceneObject[] NeonModels = [];
    public SceneObject[] HoodModels = [];
    public SceneObject[] RoofModels = [];
    public SceneObject[] CamModels = [];
    public SceneObject[] ChassisModels = [];
    /// <summary>The glass's own see-through alpha: a glass colour should keep it, or the cabin goes dark.</summary>
    public float GlassAlpha;

    /// <summary>The ride-height and tilt keys of this car.</summary>
    public string RideHeightKey => PrefKeys.UpDowning(CarNumber);
    public string TiltKey => PrefKeys.LeftRighting(CarNumber);

    /// <summary>Shows fitting <paramref name="index"/> of a one-per-index list and hides the rest.</summary>
    public static void Show(SceneObject[] models, int index)
    {
        for (int i = 0; i < models.Length; i++) models[i].SetActive(i == index);
    }
}
