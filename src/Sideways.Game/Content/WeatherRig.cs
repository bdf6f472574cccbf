using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// Every driving level's weather: the four weather sounds (sunny ambience, rain, snow wind and the bed of air
/// heard in every weather), the snow and rain effects, and the <see cref="WeatherSystem"/> that switches them.
/// </summary>
public static class WeatherRig
{
    /// <summary>Rain: a low grey sky, thick grey fog and a weak sun.</summary>
    public static readonly LevelLook RainLook = LevelLook.Day with
    {
        FogDensity = 0.0075f,
        FogColor = new Color(0.42f, 0.45f, 0.49f),
        SkyColor = new Color(0.4f, 0.43f, 0.48f),
        Ambient = new Color(0.3f, 0.32f, 0.36f),
        SunColor = new Color(0.8f, 0.84f, 0.9f),
        SunIntensity = 0.55f,
    };

    /// <summary>Snow: a pale overcast sky and white fog.</summary>
    public static readonly LevelLook SnowLook = LevelLook.Day with
    {
        FogDensity = 0.006f,
        FogColor = new Color(0.78f, 0.81f, 0.86f),
        SkyColor = new Color(0.72f, 0.76f, 0.82f),
        Ambient = new Color(0.48f, 0.5f, 0.56f),
        SunColor = new Color(0.95f, 0.96f, 1f),
        SunIntensity = 0.7f,
    };

    public static WeatherSystem Add(string weather)
    {
        var root = new SceneObject("Weather");
        var audios = new SceneObject[4];
        (string Name, string Clip, float Volume)[] sounds =
        [
            ("Sunny Ambience", "ambience", 0.35f),
            ("Rain Sound", "rain", 0.6f),
            ("Snow Wind", "snow", 0.55f),
            ("Air", "wind", 0.12f),
        ];
        for (int i = 0; i < 4; i++)
        {
            var so = new SceneObject(sounds[i].Name, root.Transform);
            var source = so.AddComponent<AudioSource>();
            source.Clip = Sounds.Get(sounds[i].Clip);
            source.Loop = true;
            source.PlayOnStart = true;
            source.Volume = sounds[i].Volume;
            source.Is2D = true;
            // Off until the weather says otherwise, so a level never starts with every sound at once.
            so.SetActive(false);
            audios[i] = so;
        }
        var snow = SceneObject.Instantiate(EffectTemplates.Snow);
        var rain = SceneObject.Instantiate(EffectTemplates.Rain);
        snow.Transform.SetParent(root.Transform);
        rain.Transform.SetParent(root.Transform);
        snow.SetActive(false);
        rain.SetActive(false);
        var weatherSystem = root.AddComponent<WeatherSystem>();
        weatherSystem.Audios = audios;
        weatherSystem.Effects = [snow, rain];
        weatherSystem.Weather = weather;
        return weatherSystem;
    }
}
