using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// A level's weather: every frame switches the weather sounds and the snow and rain effects on or off for
/// "Sunny", "Rainny", "Snowy" or "More" (rain and snow together), and keeps the active effects hovering
/// above the player's car so the precipitation falls around it. Names are compared letter for letter; any
/// other name changes nothing.
/// </summary>
public sealed class WeatherSystem : Behaviour
{
    /// <summary>Sound objects: 0 heard in sunny weather, 1 in rain, 2 in snow, 3 in every weather.</summary>
    public SceneObject?[] Audios = new SceneObject?[4];
    /// <summary>Effect objects: 0 the snow, 1 the rain.</summary>
    public SceneObject?[] Effects = new SceneObject?[2];
    public string Weather = "Sunny";
    private Transform? Playing;

    public const float RainHeight = 8f;
    public const float MixedHeight = 7.43f;

    protected override void OnStart() => Playing = SceneObject.FindWithTag("Player")?.Transform;

    protected override void OnTick()
    {
        switch (Weather)
        {
            case "Sunny":
                Set(true, false, false, true, snow: false, rain: false);
                break;
            case "Rainny":
                Set(false, true, false, true, snow: false, rain: true);
                Place(1, RainHeight);
                break;
            case "Snowy":
                Set(false, false, true, true, snow: true, rain: false);
                Place(0, MixedHeight);
                break;
            case "More":
                Set(true, true, true, true, snow: true, rain: true);
                Place(0, MixedHeight);
                Place(1, MixedHeight);
                break;
        }
    }

    private void Set(bool sunny, bool rainy, bool snowy, bool always, bool snow, bool rain)
    {
        Audio(0, sunny);
        Audio(1, rainy);
        Audio(2, snowy);
        Audio(3, always);
        if (Effects.Length > 0) Effects[0]?.SetActive(snow);
        if (Effects.Length > 1) Effects[1]?.SetActive(rain);
    }

    private void Audio(int i, bool on)
    {
        if (i < Audios.Length) Audios[i]?.SetActive(on);
    }

    private void Place(int effect, float height)
    {
        // The car is made again on a restart or a car change: find it again rather than lose the weather.
        if (Playing is null || Playing.IsDestroyed) Playing = SceneObject.FindWithTag("Player")?.Transform;
        if (Playing is null || effect >= Effects.Length || Effects[effect] is not { } target) return;
        target.Transform.Position = Playing.Position + new Vector3(0f, height, 0f);
    }
}
