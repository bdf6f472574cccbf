using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// On the car: shows the chosen driver and swaps the car between its outside and inside look when the
/// dashboard's interior camera is in use, leaning the body half as much seen from inside.
/// </summary>
public sealed class Interaction : Behaviour
{
    private const int InteriorCamera = 3;

    /// <summary>0 and 1: the two drivers; 2: shown only from outside; 3: shown only from inside.</summary>
    public SceneObject?[] Interactions = new SceneObject?[4];
    /// <summary>0 and 1: the outside materials of the two renderers; 2 and 3: their inside materials.</summary>
    public Material?[] Materials = new Material?[4];
    public MeshRenderer?[] MeshRendererMaterials = new MeshRenderer?[2];
    private DashboardDisplay? Dashboard;
    private int Playing;
    private CarPhysics? car;

    protected override void OnStart()
    {
        Playing = Services.Prefs.GetInt("Charactering");
        Dashboard = SceneObject.FindWithTag("Features")?.GetComponent<DashboardDisplay>();
        car = GetComponent<CarPhysics>();
    }

    protected override void OnTick()
    {
        bool inside = Dashboard is not null && Dashboard.Cameraying == InteriorCamera;
        SetActive(2, !inside);
        SetActive(3, inside);
        SetMaterial(0, inside ? 2 : 0);
        SetMaterial(1, inside ? 3 : 1);
        if (car is not null) car.ChassisHorizontalLean = inside ? 1.5f : 3f;

        if (Playing == 0) { SetActive(0, true); SetActive(1, false); }
        else if (Playing == 1) { SetActive(0, false); SetActive(1, true); }
    }

    private void SetActive(int index, bool on)
    {
        if (index < Interactions.Length && Interactions[index] is { } so && so.ActiveSelf != on) so.SetActive(on);
    }

    private void SetMaterial(int renderer, int material)
    {
        if (renderer < MeshRendererMaterials.Length && material < Materials.Length
            && MeshRendererMaterials[renderer] is { } r && Materials[material] is { } m && !ReferenceEquals(r.SharedMaterial, m))
            r.SharedMaterial = m;
    }
}
