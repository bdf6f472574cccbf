namespace Sideways.Engine;

/// <summary>Draws a mesh at its object's transform with a material.</summary>
public sealed class MeshRenderer : Component, ILiveMember
{
    private int liveIndex = -1;
    int ILiveMember.LiveIndex { get => liveIndex; set => liveIndex = value; }
    /// <summary>Its place in the render world's set, or -1 while it is not live.</summary>
    internal int LiveIndex { get => liveIndex; set => liveIndex = value; }

    /// <summary>The world matrix the render world took with the bounds, while <see cref="hasWorld"/>.</summary>
    internal System.Numerics.Matrix4x4 world;
    internal bool hasWorld;

    /// <summary>
    /// The backend's record of this renderer's draw (its GPU copies, variant and surface uniforms), worked out again
    /// after <see cref="drawStale"/> is set: whenever the render world measures the bounds again (the transform, the
    /// mesh or which mesh changed).
    /// </summary>
    internal object? drawRecord;
    internal bool drawStale = true;
    /// <summary>The backend's kept shadow depth this renderer was drawn into (see <see cref="RendererBounds.Measured"/>), or 0.</summary>
    internal int shadowKept;

    private Material? own;
    private Material shared = DefaultMaterial;

    public static readonly Material DefaultMaterial = new("default");

    private Mesh? mesh;

    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            if (ReferenceEquals(mesh, value)) return;
            mesh = value;
            RenderWorld.Restale(this);
        }
    }

    /// <summary>The material shared with other renderers; changing it changes all of them.</summary>
    public Material SharedMaterial
    {
        get => own ?? shared;
        set { shared = value ?? DefaultMaterial; own = null; }
    }

    /// <summary>This renderer's own material: copied from the shared one on first use.</summary>
    public Material Material
    {
        get => own ??= shared.Clone();
        set => own = value;
    }

    /// <summary>Which draw distance applies (see <see cref="DrawReach"/>); roads and buildings are always drawn.</summary>
    public DetailGroup Detail
    {
        get => detail;
        // The draw reach is kept in the draw record.
        set { detail = value; drawStale = true; }
    }
    private DetailGroup detail = DetailGroup.Always;

    /// <summary>Drawn into the sun's shadow map (opaque, lit surfaces only).</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// Drawn only into the sun's shadow map, never in a view: a plain stand-in for scenery that is drawn in large
    /// tiles, cut finer so the map draws just the casters near the player.
    /// </summary>
    public bool ShadowsOnly { get; set; }

    /// <summary>Hidden renderers keep their state but are not drawn.</summary>
    public bool Visible { get; set; } = true;

    protected internal override void OnEnabled() => RenderWorld.Join(this);

    protected internal override void OnDisabled() => RenderWorld.Leave(this);

    public static MeshRenderer Attach(SceneObject so, Mesh mesh, Material material)
    {
        var r = so.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>
    /// Static scenery in ground cells: one child renderer per cell under <paramref name="parent"/>, all on one
    /// shared material, so the view culls what it cannot see.
    /// </summary>
    public static void AttachChunked(SceneObject parent, MeshBuilder builder, Material material, float cellSize = 60f, string name = "chunk")
    {
        foreach (var mesh in builder.ToMeshes(cellSize, name))
            Attach(new SceneObject(mesh.Name, parent.Transform), mesh, material);
    }
}
