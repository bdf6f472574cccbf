using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Scripts.Features.Database;

/// <summary>
/// Makes a car's visible modifications match its fittings: paint, wheels, spoiler, neon, hood, roof and glass,
/// re-applied every frame, and its ride height and tilt. It reads the saved fittings at start, so a fitting chosen
/// in the garage shows on the same car in every level. In the garage two sliders set ride height and tilt and
/// save them every frame; the shop's buttons fit and save an item or only preview it. Only models change here,
/// never the car's physics.
/// </summary>
public sealed class ModificationSelectedSystem : Behaviour
{
    public const int Fittings = 7;

    public SceneObject?[] BodyModels = [];
    public string Database0 = "";
    public int Coloring;
    public SceneObject?[] WheelsModels = [];
    public SceneObject?[] WheelsTemplates = [];
    public string Database1 = "";
    public int Wheeling;
    public SceneObject?[] SpoilerModels = [];
    public string Database2 = "";
    public int Spoilering;
    public SceneObject?[] NeonModels = [];
    public string Database3 = "";
    public int Neoning;
    public SceneObject?[] HoodModels = [];
    public string Database4 = "";
    public int Hooding;
    public SceneObject?[] RoofModels = [];
    public string Database5 = "";
    public int Roofing;
    public SceneObject?[] CamModels = [];
    public string Database6 = "";
    public int Caming;
    public SceneObject?[] ChassisModels = [];
    /// <summary>0: the ride-height key, 1: the tilt key.</summary>
    public string[] Database7 = ["", ""];
    /// <summary>The garage's sliders: 0 ride height, 1 tilt.</summary>
    public Slider?[] Sliders = new Slider?[2];
    public float UpDowning;
    public float LeftRighting;
    public bool Reset;
    /// <summary>The glass keeps this see-through alpha whatever its colour (below 0: the table's own alpha).</summary>
    public float GlassAlpha = -1f;

    /// <summary>The scene whose sliders set ride height and tilt.</summary>
    public const string GarageScene = "Garage";

    private static readonly Color Brown = new(0.4577079f, 0.2922214f, 0f, 1f);
    private static readonly Color Grey = new(0.5073529f, 0.5073529f, 0.5073529f, 1f);

    /// <summary>The paint colours of fittings 0 to 6.</summary>
    public static readonly Color[] PaintColors =
    [
        Brown,
        new(0f, 0f, 0.2270291f, 1f),
        new(0.2636397f, 0f, 0f, 1f),
        new(0f, 0.1794233f, 0f, 1f),
        new(0.2233615f, 0f, 0.1574556f, 1f),
        new(0f, 0f, 0f, 1f),
        Grey,
    ];

    /// <summary>Neon: 0 is the grey, fully transparent (no neon), 6 brown, the rest as paint.</summary>
    public static readonly Color[] NeonColors = [Grey.WithAlpha(0f), PaintColors[1], PaintColors[2], PaintColors[3], PaintColors[4], PaintColors[5], Brown];

    /// <summary>Glass: 0 grey, 6 brown, the rest as paint.</summary>
    public static readonly Color[] GlassColors = [Grey, PaintColors[1], PaintColors[2], PaintColors[3], PaintColors[4], PaintColors[5], Brown];

    private MeshRenderer?[] bodyRenderers = [];
    private MeshRenderer?[] wheelRenderers = [];
    private MeshRenderer?[] neonRenderers = [];
    private MeshRenderer?[] glassRenderers = [];
    private bool inGarage;
    private bool started;

    protected override void OnStart()
    {
        var prefs = Services.Prefs;
        Coloring = prefs.GetInt(Database0);
        Wheeling = prefs.GetInt(Database1);
        Spoilering = prefs.GetInt(Database2);
        Neoning = prefs.GetInt(Database3);
        Hooding = prefs.GetInt(Database4);
        Roofing = prefs.GetInt(Database5);
        Caming = prefs.GetInt(Database6);
        UpDowning = prefs.GetFloat(Key7(0));
        LeftRighting = prefs.GetFloat(Key7(1));
        Prepare();
        inGarage = SceneManager.ActiveName == GarageScene;
        started = true;
        if (inGarage) ShowOnSliders();
        else
            Log.Info($"'{Name}' wears paint {Coloring}, wheels {Wheeling}, spoiler {Spoilering}, neon {Neoning}, hood {Hooding}, roof {Roofing}, " +
                $"glass {Caming}, ride height {UpDowning.ToString(System.Globalization.CultureInfo.InvariantCulture)}, tilt {LeftRighting.ToString(System.Globalization.CultureInfo.InvariantCulture)}.");
        ApplySuspension();
    }

    private bool prepared;

    /// <summary>
    /// Finds the renderers it paints and makes their own materials. The garage calls it while loading for every
    /// showroom car, so showing a car for the first time builds nothing; otherwise the start does it.
    /// </summary>
    public void Prepare()
    {
        if (prepared) return;
        prepared = true;
        bodyRenderers = Renderers(BodyModels);
        wheelRenderers = Renderers(WheelsModels);
        neonRenderers = Renderers(NeonModels);
        glassRenderers = Renderers(CamModels);
        OwnMaterials(bodyRenderers);
        OwnMaterials(neonRenderers);
        OwnMaterials(glassRenderers);
    }

    private static void OwnMaterials(MeshRenderer?[] renderers)
    {
        foreach (var r in renderers)
            if (r is not null) _ = r.Material;
    }

    // The garage's two sliders are shared by every showroom car: a car shown again puts its own values back on
    // them before its first tick, or it would save the previous car's height and tilt as its own.
    protected override void OnEnabled()
    {
        if (started && inGarage) ShowOnSliders();
    }

    private void ShowOnSliders()
    {
        if (Sliders.Length > 0 && Sliders[0] is { } height) height.Value = UpDowning;
        if (Sliders.Length > 1 && Sliders[1] is { } tilt) tilt.Value = LeftRighting;
    }

    protected override void OnTick()
    {
        Paint(bodyRenderers, PaintColors, Coloring, -1f);
        var design = Wheeling >= 0 && Wheeling < WheelsTemplates.Length ? WheelsTemplates[Wheeling]?.GetComponent<MeshRenderer>() : null;
        if (design is not null)
            foreach (var wheel in wheelRenderers)
                if (wheel is not null && (wheel.Mesh != design.Mesh || wheel.SharedMaterial != design.SharedMaterial))
                {
                    wheel.Mesh = design.Mesh;
                    wheel.SharedMaterial = design.SharedMaterial;
                }
        Show(SpoilerModels, Spoilering);
        Paint(neonRenderers, NeonColors, Neoning, -1f);
        Show(HoodModels, Hooding);
        Show(RoofModels, Roofing);
        Paint(glassRenderers, GlassColors, Caming, GlassAlpha);

        if (inGarage)
        {
            ApplySuspension();
            var prefs = Services.Prefs;
            if (Sliders.Length > 0 && Sliders[0] is { } height && Key7(0).Length > 0) prefs.SetFloat(Key7(0), height.Value);
            if (Sliders.Length > 1 && Sliders[1] is { } tilt && Key7(1).Length > 0) prefs.SetFloat(Key7(1), tilt.Value);
            UpDowning = prefs.GetFloat(Key7(0));
            LeftRighting = prefs.GetFloat(Key7(1));
        }
        if (Reset)
        {
            var prefs = Services.Prefs;
            for (int c = 0; c < Fittings; c++)
                if (FittingKey(c) is { Length: > 0 } key) prefs.SetInt(key, 0);
            if (Key7(0).Length > 0) prefs.SetFloat(Key7(0), 0f);
            if (Key7(1).Length > 0) prefs.SetFloat(Key7(1), 0f);
        }
        if (inGarage && Input.GetKeyDown(Key.J)) RandomLook();
    }

    /// <summary>Sets every fitting to a random one from 0 to 5 (6 is never drawn); nothing is saved.</summary>
    public void RandomLook()
    {
        var random = Services.Random;
        Coloring = random.Range(0, 6);
        Wheeling = random.Range(0, 6);
        Spoilering = random.Range(0, 6);
        Neoning = random.Range(0, 6);
        Hooding = random.Range(0, 6);
        Roofing = random.Range(0, 6);
        Caming = random.Range(0, 6);
    }

    /// <summary>Puts ride height and tilt on the chassis models (their own x and z position become 0).</summary>
    public void ApplySuspension()
    {
        var angles = new Vector3(LeftRighting, 0f, 0f);
        var position = new Vector3(0f, UpDowning, 0f);
        foreach (var chassis in ChassisModels)
        {
            if (chassis is null) continue;
            chassis.Transform.LocalEulerAngles = angles;
            chassis.Transform.LocalPosition = position;
        }
    }

    /// <summary>The fitting key of category 0 (paint) to 6 (glass).</summary>
    public string FittingKey(int category) => category switch
    {
        0 => Database0, 1 => Database1, 2 => Database2, 3 => Database3, 4 => Database4, 5 => Database5, 6 => Database6, _ => "",
    };

    /// <summary>The fitting index now shown in category 0 (paint) to 6 (glass).</summary>
    public int Fitted(int category) => category switch
    {
        0 => Coloring, 1 => Wheeling, 2 => Spoilering, 3 => Neoning, 4 => Hooding, 5 => Roofing, 6 => Caming, _ => -1,
    };

    /// <summary>Shows fitting <paramref name="index"/> in category 0 (paint) to 6 (glass), saved or only as a preview.</summary>
    public void Fit(int category, int index, bool save)
    {
        switch (category)
        {
            case 0: if (save) SaveDatabaseColoring(index); else LockedColoring(index); break;
            case 1: if (save) SaveDatabaseWheelsing(index); else LockedWheeling(index); break;
            case 2: if (save) SaveDatabaseSpoilering(index); else LockedSpoilering(index); break;
            case 3: if (save) SaveDatabaseNeoning(index); else LockedNeoning(index); break;
            case 4: if (save) SaveDatabaseHooding(index); else LockedHooding(index); break;
            case 5: if (save) SaveDatabaseRoofing(index); else LockedRoofing(index); break;
            case 6: if (save) SaveDatabaseCaming(index); else LockedCaming(index); break;
        }
    }

    public void SaveDatabaseColoring(int Count) { Coloring = Count; Save(Database0, Count); }
    public void SaveDatabaseWheelsing(int Count) { Wheeling = Count; Save(Database1, Count); }
    public void SaveDatabaseSpoilering(int Count) { Spoilering = Count; Save(Database2, Count); }
    public void SaveDatabaseNeoning(int Count) { Neoning = Count; Save(Database3, Count); }
    public void SaveDatabaseHooding(int Count) { Hooding = Count; Save(Database4, Count); }
    public void SaveDatabaseRoofing(int Count) { Roofing = Count; Save(Database5, Count); }
    public void SaveDatabaseCaming(int Count) { Caming = Count; Save(Database6, Count); }

    public void LockedColoring(int Count) => Coloring = Count;
    public void LockedWheeling(int Count) => Wheeling = Count;
    public void LockedSpoilering(int Count) => Spoilering = Count;
    public void LockedNeoning(int Count) => Neoning = Count;
    public void LockedHooding(int Count) => Hooding = Count;
    public void LockedRoofing(int Count) => Roofing = Count;
    public void LockedCaming(int Count) => Caming = Count;

    /// <summary>
    /// Puts a fitting system on a car built with its modification parts, with that car's fitting, ride-height
    /// and tilt keys; a car without parts gets none.
    /// </summary>
    public static ModificationSelectedSystem? Attach(SceneObject car)
    {
        if (car.GetComponent<Content.CarParts>() is not { } parts) return null;
        var m = car.GetComponent<ModificationSelectedSystem>() ?? car.AddComponent<ModificationSelectedSystem>();
        int n = parts.CarNumber;
        m.BodyModels = parts.BodyModels;
        m.WheelsModels = parts.WheelsModels;
        m.WheelsTemplates = parts.WheelsTemplates;
        m.SpoilerModels = parts.SpoilerModels;
        m.NeonModels = parts.NeonModels;
        m.HoodModels = parts.HoodModels;
        m.RoofModels = parts.RoofModels;
        m.CamModels = parts.CamModels;
        m.ChassisModels = parts.ChassisModels;
        m.GlassAlpha = parts.GlassAlpha;
        m.Database0 = PrefKeys.Fitting(0, n);
        m.Database1 = PrefKeys.Fitting(1, n);
        m.Database2 = PrefKeys.Fitting(2, n);
        m.Database3 = PrefKeys.Fitting(3, n);
        m.Database4 = PrefKeys.Fitting(4, n);
        m.Database5 = PrefKeys.Fitting(5, n);
        m.Database6 = PrefKeys.Fitting(6, n);
        m.Database7 = [PrefKeys.UpDowning(n), PrefKeys.LeftRighting(n)];
        return m;
    }

    private static void Save(string key, int value)
    {
        if (!string.IsNullOrEmpty(key)) Services.Prefs.SetInt(key, value);
    }

    private string Key7(int i) => i < Database7.Length ? Database7[i] ?? "" : "";

    private static void Paint(MeshRenderer?[] renderers, Color[] table, int index, float alpha)
    {
        if (index < 0 || index >= table.Length) return; // any other index leaves the colour as it is
        var color = alpha >= 0f ? table[index].WithAlpha(alpha) : table[index];
        foreach (var r in renderers)
            if (r is not null) r.Material.Color = color;
    }

    private static void Show(SceneObject?[] models, int index)
    {
        for (int i = 0; i < models.Length; i++)
            if (models[i] is { } model && model.ActiveSelf != (i == index)) model.SetActive(i == index);
    }

    private static MeshRenderer?[] Renderers(SceneObject?[] models)
    {
        var list = new MeshRenderer?[models.Length];
        for (int i = 0; i < models.Length; i++) list[i] = models[i]?.GetComponent<MeshRenderer>();
        return list;
    }
}
