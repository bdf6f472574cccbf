using System.Numerics;

namespace Sideways.Engine;

/// <summary>The limbs an <see cref="Animator"/> can reach with.</summary>
public enum IkGoal { LeftHand = 0, RightHand = 1 }

/// <summary>A limb of two bones: the joints as transforms, and a point its middle joint bends toward.</summary>
public sealed class IkLimb
{
    public required Transform Upper { get; init; }
    public required Transform Lower { get; init; }
    public required Transform End { get; init; }
    /// <summary>Where the elbow points, followed as the body moves (for an arm: out and down, behind the wrist).</summary>
    public required Transform Hint { get; init; }

    internal float PositionWeight, RotationWeight;
    internal Vector3 GoalPosition;
    internal Quaternion GoalRotation = Quaternion.Identity;
    internal Quaternion bindUpper, bindLower, bindEnd;
}

/// <summary>
/// The animation controller of a jointed body. Its pose is the one it was built in; after the frame's
/// inverse-kinematics pass (where behaviours set goals for the limbs) it bends each limb with a goal toward it,
/// then moves the vertices of its skin, if it has one, with the bones.
/// </summary>
public sealed class Animator : Component
{
    private static readonly List<Animator> live = new(4);

    /// <summary>The limbs by <see cref="IkGoal"/>; null where the body has none.</summary>
    public IkLimb?[] Limbs { get; } = new IkLimb?[2];

    /// <summary>The mesh bent with the bones, drawn by a renderer on this object.</summary>
    public Skin? Skin { get; set; }

    private bool bound;

    public void SetIKPositionWeight(IkGoal goal, float weight) { if (Limb(goal) is { } l) l.PositionWeight = Math.Clamp(weight, 0f, 1f); }
    public void SetIKRotationWeight(IkGoal goal, float weight) { if (Limb(goal) is { } l) l.RotationWeight = Math.Clamp(weight, 0f, 1f); }
    public void SetIKPosition(IkGoal goal, Vector3 position) { if (Limb(goal) is { } l) l.GoalPosition = position; }
    public void SetIKRotation(IkGoal goal, Quaternion rotation) { if (Limb(goal) is { } l) l.GoalRotation = rotation; }

    private IkLimb? Limb(IkGoal goal) => (uint)goal < (uint)Limbs.Length ? Limbs[(int)goal] : null;

    protected internal override void OnEnabled() { if (!live.Contains(this)) live.Add(this); }

    protected internal override void OnDisabled() => live.Remove(this);

    /// <summary>Bends every live body toward its goals; the frame loop calls it after the IK pass.</summary>
    internal static void SolveAll()
    {
        // The bent limbs and the skin they move are only ever drawn.
        if (!RenderWorld.Presented) return;
        for (int i = 0; i < live.Count; i++)
        {
            var a = live[i];
            if (!a.IsLive) continue;
            try { a.Solve(); }
            catch (Exception e) { Log.Exception(e, a, "IK solve"); }
        }
    }

    /// <summary>Puts the body back in its built pose, reaches with each weighted limb, and moves the skin.</summary>
    public void Solve()
    {
        if (!bound) Bind();
        foreach (var limb in Limbs)
        {
            if (limb is null) continue;
            limb.Upper.LocalRotation = limb.bindUpper;
            limb.Lower.LocalRotation = limb.bindLower;
            limb.End.LocalRotation = limb.bindEnd;
            Reach(limb);
        }
        Skin?.Update(Transform);
    }

    private void Bind()
    {
        bound = true;
        foreach (var limb in Limbs)
        {
            if (limb is null) continue;
            limb.bindUpper = limb.Upper.LocalRotation;
            limb.bindLower = limb.Lower.LocalRotation;
            limb.bindEnd = limb.End.LocalRotation;
        }
        Skin?.Bind(Transform);
    }

    private static void Reach(IkLimb limb)
    {
        if (limb.PositionWeight > 0f)
        {
            var root = limb.Upper.Position;
            var mid = limb.Lower.Position;
            var end = limb.End.Position;
            var target = MathX.LerpUnclamped(end, limb.GoalPosition, limb.PositionWeight);
            TwoBoneIk.Solve(root, mid, end, target, limb.Hint.Position, out var newMid, out var newEnd);
            limb.Upper.Rotation = TwoBoneIk.FromTo(mid - root, newMid - root) * limb.Upper.Rotation;
            var midNow = limb.Lower.Position;
            limb.Lower.Rotation = TwoBoneIk.FromTo(limb.End.Position - midNow, newEnd - midNow) * limb.Lower.Rotation;
        }
        if (limb.RotationWeight > 0f)
            limb.End.Rotation = Quaternion.Slerp(limb.End.Rotation, limb.GoalRotation, limb.RotationWeight);
    }
}

/// <summary>
/// A mesh whose every vertex follows one bone. The bones' pose when bound is the pose the mesh was built in;
/// each update writes the moved vertices into the same arrays, so a frame allocates nothing.
/// </summary>
public sealed class Skin
{
    private readonly Mesh mesh;
    private readonly Transform[] bones;
    private readonly int[] boneOfVertex;
    private readonly Vector3[] bindVertices, bindNormals;
    private readonly Matrix4x4[] bindInverse, skinning;
    private bool posed;

    /// <param name="mesh">the drawn mesh, in the owner's space as built</param>
    /// <param name="bones">the bones; a vertex's bone is an index into them</param>
    /// <param name="boneOfVertex">for each vertex of the mesh, its bone</param>
    public Skin(Mesh mesh, Transform[] bones, int[] boneOfVertex)
    {
        if (boneOfVertex.Length != mesh.Vertices.Length) throw new ArgumentException("Each vertex needs a bone.");
        foreach (int b in boneOfVertex)
            if ((uint)b >= (uint)bones.Length) throw new ArgumentException("A vertex names a bone that does not exist.");
        this.mesh = mesh;
        this.bones = bones;
        this.boneOfVertex = boneOfVertex;
        bindVertices = (Vector3[])mesh.Vertices.Clone();
        bindNormals = (Vector3[])mesh.Normals.Clone();
        bindInverse = new Matrix4x4[bones.Length];
        skinning = new Matrix4x4[bones.Length];
    }

    public Mesh Mesh => mesh;

    internal void Bind(Transform owner)
    {
        var toOwner = WorldToLocal(owner);
        for (int b = 0; b < bones.Length; b++)
        {
            Matrix4x4.Invert(LocalToWorld(bones[b]) * toOwner, out var inv);
            bindInverse[b] = inv;
        }
        posed = false;
    }

    internal void Update(Transform owner)
    {
        var toOwner = WorldToLocal(owner);
        // A pose that has not moved (hands still on a wheel held straight, a car at rest) leaves the mesh as it is,
        // so nothing is written or uploaded again.
        bool moved = !posed;
        for (int b = 0; b < bones.Length; b++)
        {
            var m = bindInverse[b] * LocalToWorld(bones[b]) * toOwner;
            if (m != skinning[b]) { skinning[b] = m; moved = true; }
        }
        if (!moved) return;
        posed = true;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        for (int i = 0; i < v.Length; i++)
        {
            ref readonly var m = ref skinning[boneOfVertex[i]];
            v[i] = Vector3.Transform(bindVertices[i], m);
            n[i] = Vector3.Normalize(Vector3.TransformNormal(bindNormals[i], m));
        }
        mesh.MarkChanged();
    }

    private static Matrix4x4 LocalToWorld(Transform t) =>
        Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);

    private static Matrix4x4 WorldToLocal(Transform t)
    {
        Matrix4x4.Invert(LocalToWorld(t), out var inv);
        return inv;
    }
}
