using Sideways.Engine;
using Sideways.Game.Scripts.Features.Database;

namespace Sideways.Game;

/// <summary>
/// The settings panel's behaviour: loads the stored settings into its sliders and lists when the scene starts,
/// applies them once so they hold from the first frame, and while the panel is open applies and stores every
/// widget's value every frame.
/// </summary>
public sealed class GameSettings : Behaviour
{
    /// <summary>0 music volume, 1 sound volume, 2 view distance in metres.</summary>
    public Slider[] Kaydirici = [];
    /// <summary>0 traffic, 1 graphics level, 2 control scheme, 3 resolution, 4 colour correction.</summary>
    public Dropdown[] Isaretleyici = [];
    /// <summary>The cameras whose view distance and colour correction the panel sets.</summary>
    public Engine.Camera[] Kameralar = [];
    private AudioSource? Muzik;
    private SceneObject? Intelligence;
    /// <summary>The panel itself; the component works only while it is active.</summary>
    public SceneObject? Paused;

    /// <summary>Desktop extras: 0 full screen, 1 frame-rate limit, 2 vertical sync, 3 show frame rate.</summary>
    public Dropdown[] Ekstralar = [];
    /// <summary>Gamepad: 0 steering dead zone, 1 steering sensitivity.</summary>
    public Slider[] Kol = [];

    public static readonly (int Width, int Height)[] Resolutions =
    [
        (480, 240), (480, 270), (640, 320), (640, 360), (800, 400), (800, 450), (1024, 512),
        (1024, 576), (1280, 640), (1280, 720), (1920, 960), (1920, 1080), (2160, 1080), (2160, 1215),
    ];

    /// <summary>Frame-rate limit entries in list order; -1 is unlimited.</summary>
    public static readonly int[] FrameRateLimits = [30, 60, 120, -1];

    /// <summary>The scene whose traffic the panel switches; elsewhere the choice is only stored.</summary>
    public string TrafficScene = "City";
    /// <summary>The scene where the control scheme is only stored, for the next level to pick up.</summary>
    public string StoreOnlyControlsIn = "Garage";

    protected override void OnStart()
    {
        Muzik = SceneObject.Find(Names.Musik)?.GetComponent<AudioSource>();
        Intelligence = SceneObject.Find(Names.Intelligence);
        var prefs = Services.Prefs;
        KeyBindings.Load(prefs);
        if (Paused is null) Paused = SceneObject.Find(Names.Settings);
        // Before the first-run set-up has written its values every key reads 0 (silence, the smallest picture):
        // then the widgets show first-run values and the scene keeps what it was built with until the panel opens.
        if (prefs.GetInt(PrefKeys.InitialSettings) <= 1) return;
        LoadStored(prefs);
        // What the panel would apply in its first open frame holds from the first frame of the scene, so the panel
        // never has to be shown at a scene start.
        Apply(store: false);
    }

    private void LoadStored(Prefs prefs)
    {
        // Values a hand-edited or older file holds out of range are left alone: the widget keeps its first-run value.
        SetSlider(0, prefs.GetFloat(PrefKeys.Music));
        SetSlider(1, prefs.GetFloat(PrefKeys.Sounds));
        SetSlider(2, prefs.GetInt(PrefKeys.Distance));
        SetList(Isaretleyici, 0, prefs.GetInt(PrefKeys.Trafik));
        SetList(Isaretleyici, 1, prefs.GetInt(PrefKeys.Graphics));
        SetList(Isaretleyici, 2, prefs.GetInt(PrefKeys.Controls));
        SetList(Isaretleyici, 3, prefs.GetInt(PrefKeys.Resolutions));
        SetList(Isaretleyici, 4, prefs.GetInt(PrefKeys.ColorCorrection));
        SetList(Ekstralar, 0, prefs.GetInt(DesktopPrefKeys.FullScreen));
        int limit = prefs.GetInt(DesktopPrefKeys.FrameRateLimit);
        SetList(Ekstralar, 1, Array.IndexOf(FrameRateLimits, limit == 0 ? 60 : limit));
        SetList(Ekstralar, 2, prefs.GetInt(DesktopPrefKeys.VerticalSync));
        SetList(Ekstralar, 3, prefs.GetInt(DesktopPrefKeys.ShowFrameRate));
        float dead = prefs.GetFloat(DesktopPrefKeys.StickDeadZone), sens = prefs.GetFloat(DesktopPrefKeys.StickSensitivity);
        if (Kol.Length > 0 && dead > 0f && dead <= 0.9f) Kol[0].SetValueWithoutNotify(dead);
        if (Kol.Length > 1 && sens >= 0.25f && sens <= 4f) Kol[1].SetValueWithoutNotify(sens);
    }

    protected override void OnTick()
    {
        if (Paused is null || !Paused.ActiveInHierarchy) return;
        Apply(store: true);
    }

    private void Apply(bool store)
    {
        var prefs = Services.Prefs;
        string scene = SceneManager.ActiveName;
        if (Kaydirici.Length > 0)
        {
            float music = Kaydirici[0].Value;
            if (Muzik is not null) Muzik.Volume = music;
            if (store) prefs.SetFloat(PrefKeys.Music, music);
        }
        if (Kaydirici.Length > 1)
        {
            AudioMaster.MasterVolume = Kaydirici[1].Value;
            if (store) prefs.SetFloat(PrefKeys.Sounds, Kaydirici[1].Value);
        }
        if (Kaydirici.Length > 2)
        {
            float distance = Kaydirici[2].Value;
            foreach (var cam in Kameralar)
            {
                if (cam is null) continue;
                cam.FarClip = distance;
                if (store) prefs.SetInt(PrefKeys.Distance, (int)distance);
            }
        }
        if (Isaretleyici.Length > 0)
        {
            int traffic = Isaretleyici[0].Value;
            if (traffic is 0 or 1)
            {
                if (scene == TrafficScene) Intelligence?.SetActive(traffic == 0);
                if (store) prefs.SetInt(PrefKeys.Trafik, traffic);
            }
        }
        if (Isaretleyici.Length > 1)
        {
            int level = Isaretleyici[1].Value;
            if (level is >= 0 and <= Quality.MaxLevel)
            {
                Quality.Level = level;
                if (store) prefs.SetInt(PrefKeys.Graphics, level);
            }
        }
        if (Isaretleyici.Length > 2)
        {
            int scheme = Isaretleyici[2].Value;
            if (scene != StoreOnlyControlsIn)
            {
                var phone = GetComponent<AndroidPhone>();
                if (phone is not null) phone.Controls = scheme;
            }
            if (store) prefs.SetInt(PrefKeys.Controls, scheme);
        }
        if (Isaretleyici.Length > 3)
        {
            int entry = Isaretleyici[3].Value;
            if ((uint)entry < (uint)Resolutions.Length)
            {
                // On a desktop the entry is the size of the picture the game draws; the window keeps its size.
                var (w, h) = Resolutions[entry];
                Screen.SetResolution(w, h, Screen.FullScreen);
                if (store) prefs.SetInt(PrefKeys.Resolutions, entry);
                Quality.VSync = VSyncChoice(prefs);
                Quality.TargetFrameRate = FrameRateChoice(prefs);
            }
        }
        if (Isaretleyici.Length > 4)
        {
            int cc = Isaretleyici[4].Value;
            foreach (var cam in Kameralar)
            {
                if (cam is null) continue;
                if (cc == 0) { cam.ColorCorrection = true; if (store) prefs.SetInt(PrefKeys.ColorCorrection, 0); }
                else if (cc == 1) { cam.ColorCorrection = false; if (store) prefs.SetInt(PrefKeys.ColorCorrection, 1); }
            }
        }
        ApplyExtras(prefs, store);
    }

    private static bool fullScreenRestored;

    private void ApplyExtras(Prefs prefs, bool store)
    {
        if (store)
        {
            if (Ekstralar.Length > 0)
            {
                Screen.FullScreen = Ekstralar[0].Value == 1;
                prefs.SetInt(DesktopPrefKeys.FullScreen, Screen.FullScreen ? 1 : 0);
            }
            if (Ekstralar.Length > 1 && (uint)Ekstralar[1].Value < (uint)FrameRateLimits.Length)
                prefs.SetInt(DesktopPrefKeys.FrameRateLimit, FrameRateLimits[Ekstralar[1].Value]);
            if (Ekstralar.Length > 2) prefs.SetInt(DesktopPrefKeys.VerticalSync, Ekstralar[2].Value == 1 ? 1 : 0);
            if (Ekstralar.Length > 3) prefs.SetInt(DesktopPrefKeys.ShowFrameRate, Ekstralar[3].Value == 1 ? 1 : 0);
            if (Kol.Length > 0) prefs.SetFloat(DesktopPrefKeys.StickDeadZone, Kol[0].Value);
            if (Kol.Length > 1) prefs.SetFloat(DesktopPrefKeys.StickSensitivity, Kol[1].Value);
        }
        else if (!fullScreenRestored)
        {
            // The stored window mode is restored once a run; after that F11 and the panel rule it.
            fullScreenRestored = true;
            if (prefs.GetInt(DesktopPrefKeys.FullScreen) == 1) Screen.FullScreen = true;
        }
        Quality.VSync = VSyncChoice(prefs);
        Quality.TargetFrameRate = FrameRateChoice(prefs);
        float dead = prefs.GetFloat(DesktopPrefKeys.StickDeadZone), sens = prefs.GetFloat(DesktopPrefKeys.StickSensitivity);
        Input.StickDeadZone = dead > 0f ? dead : Input.DefaultDeadZone;
        Input.StickSensitivity = sens > 0f ? sens : 1f;
    }

    /// <summary>Forgets that this run already restored the stored window mode (tests start many runs in one process).</summary>
    internal static void ResetRun() => fullScreenRestored = false;

    private static bool VSyncChoice(Prefs prefs) => prefs.GetInt(DesktopPrefKeys.VerticalSync) == 1;

    private static int FrameRateChoice(Prefs prefs) => prefs.GetInt(DesktopPrefKeys.FrameRateLimit) switch { 0 => 60, < 0 => 0, var n => n };

    private void SetSlider(int index, float value)
    {
        if (index >= Kaydirici.Length || Kaydirici[index] is not { } s) return;
        if (!float.IsFinite(value) || value < s.MinValue || value > s.MaxValue) return;
        s.SetValueWithoutNotify(value);
    }

    private static void SetList(Dropdown[] lists, int index, int value)
    {
        if (index >= lists.Length || lists[index] is not { } d) return;
        if (value < 0 || value >= d.Options.Count) return;
        d.SetValueWithoutNotify(value);
    }
}
