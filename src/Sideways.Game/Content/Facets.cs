/*
 * Collects coloured, flat-shaded triangles and turns them into a Mesh. Box, Cylinder and Ellipsoid
 * cut their shapes into faces and pass them to Quad and Triangle, which drop near-empty faces,
 * settle the winding and append to four shared lists. ToMesh copies those lists, so a face has to
 * be added before the call to appear in that mesh.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// Flat-shaded triangles collected for one mesh. Each quad faces the side its hint points to, and quads too
/// small to see are left out, so a lofted surface may pinch to a line without leaving broken normals.
/// </summary>
internal sealed class Facets
{
    /// <summary>
    /// Vertices, normals and colours run in parallel, one entry each per corner, and indices point
    /// into them; 1536 indices fit the 256 quads that 1024 vertices hold.
    /// </summary>
    private readonly List<Vector3> vertices = new(1024);
    private readonly List<Vector3> normals = new(1024);
    private readonly List<Color> colors = new(1024);
    private readonly List<int> indices = new(1536);

    public int VertexCount => vertices.Count;

    /// <summary>A quad a, b, c, d around its edge, facing along <paramref name="outward"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 outward)
    {
        // Crossing the diagonals gives a normal even when one edge has shrunk to a point, as at an
        // ellipsoid's poles. Its length is twice the area of a flat quad, which the cut-off below
        // is measured against.
        var n = Vector3.Cross(c - a, d - b);
        float len = n.Length();
        if (len < 1e-6f) return;
        n /= len;
        // Swapping b and d reverses the order round the edge while a stays first, so the winding
        // and the negated normal keep agreeing.
        if (Vector3.Dot(n, outward) < 0f) { (b, d) = (d, b); n = -n; }
        int i = vertices.Count;
        vertices.Add(a); vertices.Add(b); vertices.Add(c); vertices.Add(d);
        for (int k = 0; k < 4; k++) { normals.Add(n); colors.Add(color); }
        indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
        indices.Add(i); indices.Add(i + 2); indices.Add(i + 3);
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 outward)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (len < 1e-6f) return;
        n /= len;
        if (Vector3.Dot(n, outward) < 0f) { (b, c) = (c, b); n = -n; }
        int i = vertices.Count;
        vertices.Add(a); vertices.Add(b); vertices.Add(c);
        for (int k = 0; k < 3; k++) { normals.Add(n); colors.Add(color); }
        indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
    }

    /// <summary>A box from a centre, size and turn; its faces point away from its centre.</summary>
    public void Box(Vector3 centre, Vector3 size, Color color, Quaternion? turn = null)
    {
        var q = turn ?? Quaternion.Identity;
        var h = size / 2f;
        // P scales the signs by the half size before turning, D only turns them: for size (2, 1,
        // 4) without a turn, P(-1, 1, 1) lies (-1, 0.5, 2) from the centre.
        Vector3 P(float x, float y, float z) => centre + MathX.Rotate(q, new Vector3(x * h.X, y * h.Y, z * h.Z));
        Vector3 D(float x, float y, float z) => MathX.Rotate(q, new Vector3(x, y, z));
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), color, D(0, 1, 0));
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(1, -1, 1), P(1, -1, -1), color, D(0, -1, 0));
        Quad(P(-1, -1, 1), P(-1, 1, 1), P(1, 1, 1), P(1, -1, 1), color, D(0, 0, 1));
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), color, D(0, 0, -1));
        Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), color, D(1, 0, 0));
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1), color, D(-1, 0, 0));
    }

    /// <summary>A closed cylinder along an axis between two points.</summary>
    public void Cylinder(Vector3 from, Vector3 to, float radius, int segments, Color color)
    {
        var axis = to - from;
        if (axis.LengthSquared() < 1e-8f) return;
        var dir = Vector3.Normalize(axis);
        // The helper axis must not be parallel to dir, so a near-vertical cylinder uses X:
        // crossing parallel vectors gives zero, and normalising that gives NaN.
        var u = Vector3.Normalize(Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var v = Vector3.Cross(dir, u);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var o0 = (u * MathF.Cos(a0) + v * MathF.Sin(a0)) * radius;
            var o1 = (u * MathF.Cos(a1) + v * MathF.Sin(a1)) * radius;
            Quad(from + o0, to + o0, to + o1, from + o1, color, o0 + o1);
            Triangle(to, to + o0, to + o1, color, dir);
            Triangle(from, from + o0, from + o1, color, -dir);
        }
    }

    /// <summary>A sphere squashed or stretched by <paramref name="scale"/>.</summary>
    public void Ellipsoid(Vector3 centre, Vector3 scale, int segments, int rings, Color color)
    {
        for (int r = 0; r < rings; r++)
        {
            float p0 = MathF.PI * r / rings - MathF.PI / 2f, p1 = MathF.PI * (r + 1) / rings - MathF.PI / 2f;
            for (int s = 0; s < segments; s++)
            {
                float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
                Vector3 S(float p, float a) => new(MathF.Cos(p) * MathF.Cos(a), MathF.Sin(p), MathF.Cos(p) * MathF.Sin(a));
                var a = S(p0, a0); var b = S(p1, a0); var c = S(p1, a1); var d = S(p0, a1);
                // The sum of the unit corners, scaled, points from the centre through the face,
                // which makes it the outward hint as long as scale is positive.
                Quad(centre + a * scale, centre + b * scale, centre + c * scale, centre + d * scale, color, (a + b + c + d) * scale);
            }
        }
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        // Each vertex gets a zero texture coordinate, so the faces differ by vertex colour alone.
        mesh.Set(vertices.ToArray(), normals.ToArray(), new Vector2[vertices.Count], indices.ToArray(), colors.ToArray());
        return mesh;
    }
}
