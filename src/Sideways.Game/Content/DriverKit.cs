using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>How a driver character looks.</summary>
internal sealed record DriverLook(string Name, Color Skin, Color Top, Color Trousers, Color Hair, bool Helmet, Color Gloves);

/// <summary>
/// A seated, low-poly driver: head, torso, legs, upper arms, forearms and hands, one skinned mesh on one draw.
/// The arms are jointed at shoulder, elbow and hand, and the body's <see cref="Animator"/> bends them each frame
/// so the hands hold the steering wheel's two grips as it turns.
/// </summary>
internal static class DriverKit
{
    public static readonly DriverLook[] Looks =
    [
        new("Driver 0", new Color(0.86f, 0.66f, 0.5f), new Color(0.75f, 0.12f, 0.1f), new Color(0.12f, 0.13f, 0.16f),
            new Color(0.2f, 0.13f, 0.08f), Helmet: false, Gloves: new Color(0.1f, 0.1f, 0.1f)),
        new("Driver 1", new Color(0.45f, 0.3f, 0.2f), new Color(0.15f, 0.3f, 0.6f), new Color(0.15f, 0.3f, 0.6f),
            new Color(0.95f, 0.95f, 0.95f), Helmet: true, Gloves: new Color(0.85f, 0.85f, 0.85f)),
    ];

    private const float UpperArm = 0.31f, Forearm = 0.36f;
    private static readonly Material[] materials = [new("driver 0") { Specular = 0.15f }, new("driver 1") { Specular = 0.15f }];

    /// <summary>
    /// The driver seated with the hip at <paramref name="hip"/> (in <paramref name="parent"/>'s space), hands on
    /// <paramref name="leftGrip"/> and <paramref name="rightGrip"/>.
    /// </summary>
    public static SceneObject Build(Transform parent, int look, Vector3 hip, Transform leftGrip, Transform rightGrip)
    {
        var l = Looks[look];
        var root = new SceneObject(l.Name, parent);
        root.Transform.LocalPosition = hip;
        var toDriver = root.Transform;

        // Bones: 0 the body; per arm the shoulder, elbow and hand joints.
        var bones = new List<Transform> { toDriver };
        var limbs = new IkLimb[2];
        var parts = new List<(Facets Mesh, int Bone)>();
        var body = new Facets();
        BuildBody(body, l);
        parts.Add((body, 0));
        for (int side = 0; side < 2; side++)
        {
            float sx = side == 0 ? -1f : 1f;
            var shoulderAt = new Vector3(sx * 0.2f, 0.5f, -0.1f);
            var grip = toDriver.InverseTransformPoint((side == 0 ? leftGrip : rightGrip).Position);
            var hintAt = new Vector3(sx * 0.55f, 0.1f, -0.05f);
            // The built pose already reaches for the grip, so each frame's bend is small.
            TwoBoneIk.Solve(shoulderAt, shoulderAt + new Vector3(0, -UpperArm, 0), shoulderAt + new Vector3(0, -UpperArm, Forearm), grip, hintAt,
                out var elbowAt, out var handAt);
            string s = side == 0 ? "L" : "R";
            var shoulder = Joint("Shoulder " + s, toDriver, toDriver, shoulderAt);
            var elbow = Joint("Elbow " + s, shoulder, toDriver, elbowAt);
            var hand = Joint("Hand " + s, elbow, toDriver, handAt);
            var hint = Joint("Elbow Hint " + s, toDriver, toDriver, hintAt);
            limbs[side] = new IkLimb { Upper = shoulder, Lower = elbow, End = hand, Hint = hint };

            var upper = new Facets();
            upper.Cylinder(shoulderAt, elbowAt, 0.055f, 6, l.Top);
            upper.Ellipsoid(shoulderAt, new Vector3(0.075f, 0.07f, 0.075f), 6, 3, l.Top);
            var fore = new Facets();
            fore.Cylinder(elbowAt, MathX.LerpUnclamped(elbowAt, handAt, 0.88f), 0.045f, 6, l.Top);
            var palm = new Facets();
            var along = Vector3.Normalize(handAt - elbowAt);
            palm.Box(handAt, new Vector3(0.08f, 0.05f, 0.11f), l.Gloves, TwoBoneIk.FromTo(Vector3.UnitZ, along));
            bones.Add(shoulder); parts.Add((upper, bones.Count - 1));
            bones.Add(elbow); parts.Add((fore, bones.Count - 1));
            bones.Add(hand); parts.Add((palm, bones.Count - 1));
        }

        var (mesh, boneOfVertex) = Merge(parts, l.Name);
        var renderer = MeshRenderer.Attach(root, mesh, materials[look]);
        var animator = root.AddComponent<Animator>();
        animator.Limbs[(int)IkGoal.LeftHand] = limbs[0];
        animator.Limbs[(int)IkGoal.RightHand] = limbs[1];
        animator.Skin = new Skin(mesh, bones.ToArray(), boneOfVertex);
        root.AddComponent<IKInteractionControlling>().IKLooking = [leftGrip, rightGrip];
        return root;
    }

    private static Transform Joint(string name, Transform parent, Transform driver, Vector3 driverLocal)
    {
        var so = new SceneObject(name, parent);
        so.Transform.Position = driver.TransformPoint(driverLocal);
        return so.Transform;
    }

    private static void BuildBody(Facets f, DriverLook l)
    {
        // Seated: thighs forward from the hip, shins down to the pedals; torso leaning back a little.
        var lean = MathX.AxisAngle(Vector3.UnitX, -12f * MathX.Deg2Rad);
        f.Box(new Vector3(0, 0.27f, -0.06f), new Vector3(0.36f, 0.5f, 0.22f), l.Top, lean);
        f.Box(new Vector3(0, 0.03f, 0.02f), new Vector3(0.34f, 0.14f, 0.26f), l.Trousers);
        foreach (float x in new[] { -0.1f, 0.1f })
        {
            f.Box(new Vector3(x, 0.06f, 0.24f), new Vector3(0.14f, 0.13f, 0.44f), l.Trousers);
            // Shins slope forward to the pedals, the feet just above the floor.
            f.Box(new Vector3(x, -0.04f, 0.55f), new Vector3(0.11f, 0.26f, 0.12f), l.Trousers, MathX.AxisAngle(Vector3.UnitX, 45f * MathX.Deg2Rad));
            f.Box(new Vector3(x, -0.12f, 0.68f), new Vector3(0.1f, 0.07f, 0.2f), new Color(0.08f, 0.08f, 0.08f));
        }
        // Neck and head; a helmet or hair on top.
        f.Cylinder(new Vector3(0, 0.5f, -0.1f), new Vector3(0, 0.62f, -0.09f), 0.05f, 6, l.Skin);
        f.Ellipsoid(new Vector3(0, 0.7f, -0.08f), new Vector3(0.09f, 0.115f, 0.1f), 8, 5, l.Skin);
        if (l.Helmet)
        {
            f.Ellipsoid(new Vector3(0, 0.73f, -0.09f), new Vector3(0.125f, 0.12f, 0.135f), 8, 5, l.Hair);
            f.Box(new Vector3(0, 0.71f, 0.04f), new Vector3(0.16f, 0.06f, 0.02f), new Color(0.1f, 0.12f, 0.15f));
        }
        else
        {
            f.Ellipsoid(new Vector3(0, 0.76f, -0.1f), new Vector3(0.097f, 0.07f, 0.1f), 8, 4, l.Hair);
            f.Box(new Vector3(0, 0.71f, -0.18f), new Vector3(0.16f, 0.1f, 0.03f), l.Hair);
        }
        // Eyes, so the face reads from outside.
        foreach (float x in new[] { -0.035f, 0.035f })
            f.Box(new Vector3(x, 0.72f, 0.015f), new Vector3(0.02f, 0.015f, 0.01f), new Color(0.05f, 0.05f, 0.05f));
    }

    private static (Mesh, int[]) Merge(List<(Facets Mesh, int Bone)> parts, string name)
    {
        var meshes = parts.Select(p => p.Mesh.ToMesh(name)).ToList();
        int n = meshes.Sum(m => m.Vertices.Length), t = meshes.Sum(m => m.Indices.Length);
        var v = new Vector3[n]; var nn = new Vector3[n]; var c = new Color[n]; var idx = new int[t]; var bone = new int[n];
        int vo = 0, io = 0;
        for (int p = 0; p < meshes.Count; p++)
        {
            var m = meshes[p];
            for (int i = 0; i < m.Indices.Length; i++) idx[io + i] = m.Indices[i] + vo;
            m.Vertices.CopyTo(v, vo); m.Normals.CopyTo(nn, vo); m.Colors.CopyTo(c, vo);
            Array.Fill(bone, parts[p].Bone, vo, m.Vertices.Length);
            vo += m.Vertices.Length; io += m.Indices.Length;
        }
        var mesh = new Mesh(name);
        mesh.Set(v, nn, new Vector2[n], idx, c);
        return (mesh, bone);
    }
}
