using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// The analytic solver for a limb of two bones (upper arm and forearm, thigh and shin): where the middle joint
/// and the end go so the end meets a target, bending toward a hint. A target out of reach leaves the limb
/// straight and pointing at it; one too close folds the limb as far as its bone lengths allow.
/// </summary>
public static class TwoBoneIk
{
    private const float Tiny = 1e-6f;

    /// <summary>New positions of the middle joint and the end for a limb rooted at <paramref name="root"/>.</summary>
    /// <param name="root">the fixed first joint (shoulder)</param>
    /// <param name="mid">the middle joint now (elbow); with <paramref name="end"/> it gives the bone lengths</param>
    /// <param name="end">the end now (wrist)</param>
    /// <param name="target">where the end should go</param>
    /// <param name="hint">a point the middle joint bends toward (outside the line root to target)</param>
    public static void Solve(Vector3 root, Vector3 mid, Vector3 end, Vector3 target, Vector3 hint, out Vector3 newMid, out Vector3 newEnd)
    {
        float l1 = Vector3.Distance(root, mid), l2 = Vector3.Distance(mid, end);
        var toTarget = target - root;
        float d = toTarget.Length();
        Vector3 dir;
        if (d > Tiny) dir = toTarget / d;
        else
        {
            // A target on the shoulder has no direction: keep the limb's own.
            var own = end - root;
            dir = own.LengthSquared() > Tiny ? Vector3.Normalize(own) : Vector3.UnitZ;
        }
        float reach = l1 + l2;
        if (d >= reach)
        {
            newMid = root + dir * l1;
            newEnd = root + dir * reach;
            return;
        }
        d = MathF.Max(d, MathF.Abs(l1 - l2));
        // Law of cosines: how far along the line the elbow's foot lies, and how far off the line it sits.
        float along = d > Tiny ? (l1 * l1 - l2 * l2 + d * d) / (2f * d) : 0f;
        float off = MathF.Sqrt(MathF.Max(0f, l1 * l1 - along * along));
        var bend = Perpendicular(hint - root, dir);
        if (bend.LengthSquared() < Tiny) bend = Perpendicular(mid - root, dir);
        if (bend.LengthSquared() < Tiny) bend = Perpendicular(Vector3.UnitY, dir);
        if (bend.LengthSquared() < Tiny) bend = Perpendicular(Vector3.UnitX, dir);
        bend = Vector3.Normalize(bend);
        newMid = root + dir * along + bend * off;
        newEnd = root + dir * d;
    }

    private static Vector3 Perpendicular(Vector3 v, Vector3 axis) => v - axis * Vector3.Dot(v, axis);

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < Tiny || to.LengthSquared() < Tiny) return Quaternion.Identity;
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float dot = Vector3.Dot(from, to);
        if (dot > 1f - 1e-6f) return Quaternion.Identity;
        if (dot < -1f + 1e-6f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < Tiny) axis = Vector3.Cross(Vector3.UnitY, from);
            return MathX.AxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }
}
