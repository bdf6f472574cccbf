using System.Numerics;

namespace Sideways.Engine.Raylib;

/// <summary>
/// Our world is left-handed (x right, y up, z forward); GL is right-handed. Mirroring z maps one onto the other,
/// keeps what is right of a camera's forward on the right of the screen, and turns our clockwise-from-front
/// triangles into GL's counter-clockwise front faces.
/// </summary>
public static class GlSpace
{
    public static Vector3 ToGl(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Quaternion ToGl(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    /// <summary>A world matrix of ours (row vectors, System.Numerics) as the GL-space world matrix: M * W * M.</summary>
    public static Matrix4x4 ToGl(in Matrix4x4 m) => new(
        m.M11, m.M12, -m.M13, m.M14,
        m.M21, m.M22, -m.M23, m.M24,
        -m.M31, -m.M32, m.M33, -m.M34,
        m.M41, m.M42, -m.M43, m.M44);
}
