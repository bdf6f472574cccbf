using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Content.MeshKit;

namespace Sideways.Game.Content;

/// <summary>
/// Collects a level's static scenery: shapes go into a few merged meshes by surface, and each solid
/// shape gets its own static collider (optionally tagged, "Grass" for grass). Without a picture to make
/// (<see cref="RenderWorld.Presented"/> false, a headless run) only the colliders are made.
/// </summary>
internal sealed class StaticWorld
{
    private readonly Transform root;
    private readonly Transform colliders;
    private readonly Dictionary<string, (MeshBatch Batch, Material Material, DetailGroup Detail, float TileSize)> surfaces = new();

    private readonly float tileSize;

    /// <param name="tileSize">Side of the square tiles the scenery is cut into for culling; 0 keeps each surface whole.</param>
    public StaticWorld(string name, float tileSize = 0f)
    {
        this.tileSize = tileSize;
        root = new SceneObject(name).Transform;
        colliders = new SceneObject("Colliders", root).Transform;
    }

    public Transform Root => root;

    /// <summary>
    /// A surface of one material; its detail group sets how far it is drawn. Surfaces with a draw distance are cut
    /// into tiles of a third of the world's tile side, so a tile past its reach or out of view leaves out its
    /// vertices too, not only its pixels.
    /// </summary>
    public void Surface(string name, Material material, DetailGroup detail = DetailGroup.Always) =>
        surfaces[name] = (new MeshBatch(name), material, detail, detail == DetailGroup.Always ? tileSize : tileSize / DetailTileShare);

    /// <summary>How many detail tiles fit along one side of a scenery tile.</summary>
    public const int DetailTileShare = 3;

    // What a run without a picture (headless) builds scenery into: the colliders are all it needs.
    private static readonly MeshBuilder unseen = new() { Discards = true };

    /// <summary>The builder of a surface for free-form shapes; one that discards them when no picture is made.</summary>
    public MeshBuilder On(string surface) => RenderWorld.Presented ? surfaces[surface].Batch.Next : unseen;

    /// <summary>A solid box: drawn on a surface and collided with.</summary>
    public void Box(string surface, Vector3 centre, Vector3 size, Color color, float yaw = 0f, string? tag = null, string name = "Box")
    {
        On(surface).Box(size, color, At(centre, yaw));
        BoxCollider(centre, size, yaw, tag, name);
    }

    public void BoxCollider(Vector3 centre, Vector3 size, float yaw = 0f, string? tag = null, string name = "Box")
    {
        var so = new SceneObject(name, colliders);
        if (tag is not null) so.Tag = tag;
        so.Transform.LocalPosition = centre;
        so.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        so.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>A static triangle-mesh collider for shapes a box cannot follow (ramps, round islands).</summary>
    public void MeshCollider(Mesh mesh, string name, string? tag = null)
    {
        var so = new SceneObject(name, colliders);
        if (tag is not null) so.Tag = tag;
        so.AddComponent<MeshCollider>().Mesh = mesh;
    }

    /// <summary>A ramp rising toward +z after turning by yaw, drawn and collided as a triangle mesh.</summary>
    public void Ramp(string surface, Vector3 centre, Vector3 size, float yaw, Color color, string name = "Ramp")
    {
        var m = At(centre, yaw);
        On(surface).Wedge(size, color, m);
        MeshCollider(new MeshBuilder().Wedge(size, color, m).ToMesh(name), name);
    }

    /// <summary>Side of the shadow-only stand-ins of a tiled world's casting surfaces, metres.</summary>
    public const float ShadowTileSize = 40f;

    /// <summary>Turns every surface into its renderers, with ambient occlusion baked in.</summary>
    public void Finish()
    {
        foreach (var (_, (batch, material, detail, tiles)) in surfaces) batch.Emit(root, material, detail, tiles, ShadowTileSize);
        surfaces.Clear();
    }
}
