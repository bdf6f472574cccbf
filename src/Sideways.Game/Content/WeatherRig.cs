using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// Every driving level's weather: the four weather sounds (sunny ambience, rain, snow wind and the bed of air
/// heard in every weather), the snow and rain effects, and the <see cref="WeatherSystem"/> that switches them.
/// </summary>
public static class WeatherRig
{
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
