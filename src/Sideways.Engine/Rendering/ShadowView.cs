using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// Where the sun's shadow map lies this frame: a square of the world seen along the sunlight, centred a little
/// ahead of the camera so it covers the ground the player looks at. The centre moves in whole texels of the map,
/// so edges of still shadows do not crawl while the camera moves.
/// </summary>
public readonly struct ShadowView
{
    /// <summary>How far above the centre the light's eye sits, and so half the depth range it records.</summary>
    public const float Reach = 120f;

    /// <summary>Middle of the covered square, world space.</summary>
    public readonly Vector3 Centre;
    /// <summary>The way the sunlight travels (unit), and the square's axes across it.</summary>
    public readonly Vector3 Direction, Right, Up;
    /// <summary>Half the side of the square, metres.</summary>
    public readonly float HalfExtent;
    public readonly int MapSize;

    public ShadowView(Vector3 centre, Vector3 direction, Vector3 right, Vector3 up, float halfExtent, int mapSize)
    {
        Centre = centre; Direction = direction; Right = right; Up = up; HalfExtent = halfExtent; MapSize = mapSize;
    }

    /// <summary>One texel of the map, metres.</summary>
    public float TexelSize => 2f * HalfExtent / Math.Max(1, MapSize);

    /// <summary>Where the light's eye sits: back along the sunlight from the centre.</summary>
    public Vector3 Eye => Centre - Direction * Reach;

    /// <summary>
    /// The square for a camera at <paramref name="eye"/> looking along <paramref name="forward"/>, lit by sunlight
    /// travelling along <paramref name="sunDirection"/>.
    /// </summary>
    public static ShadowView Follow(Vector3 eye, Vector3 forward, Vector3 sunDirection, float halfExtent, int mapSize)
    {
        var dir = sunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(sunDirection) : -Vector3.UnitY;
        // Sunlight from straight above has no direction across the ground: any fixed axis serves.
        var across = MathF.Abs(dir.Y) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(across, dir));
        var up = Vector3.Cross(dir, right);

        // The middle of the square sits ahead of the camera on the ground plane of its eye, so the near ground
        // and the car in front of a chase camera fall inside it.
        var flat = new Vector3(forward.X, 0f, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
        var centre = eye + flat * (halfExtent * 0.55f);

        // Snap across the light to whole texels.
        float texel = 2f * halfExtent / Math.Max(1, mapSize);
        float x = MathF.Round(Vector3.Dot(centre, right) / texel) * texel;
        float y = MathF.Round(Vector3.Dot(centre, up) / texel) * texel;
        float z = Vector3.Dot(centre, dir);
        return new ShadowView(right * x + up * y + dir * z, dir, right, up, halfExtent, mapSize);
    }

    /// <summary>
    /// The square this one lies in the middle of, wider by <paramref name="margin"/> texels on every side, with the same
    /// texels: depth drawn for it once serves every square that still fits inside it (see <see cref="PlaceIn"/>).
    /// </summary>
    public ShadowView Widened(int margin) =>
        new(Centre, Direction, Right, Up, HalfExtent + margin * TexelSize, MapSize + 2 * margin);

    /// <summary>
    /// Where this square's first texel lies in <paramref name="outer"/>'s map (texels along <see cref="Right"/> and
    /// <see cref="Up"/>), or false when the two do not share their light and texels or this square reaches out of
    /// <paramref name="outer"/>. Squares that follow the camera snap to whole texels, so the place is whole too.
    /// </summary>
    public bool PlaceIn(in ShadowView outer, out int x, out int y)
    {
        x = y = 0;
        float texel = TexelSize;
        if (Direction != outer.Direction || Right != outer.Right || MathF.Abs(outer.TexelSize - texel) > texel * 1e-4f) return false;
        var d = Centre - outer.Centre;
        float half = 0.5f * (outer.MapSize - MapSize);
        x = (int)MathF.Round(half + Vector3.Dot(d, Right) / texel);
        y = (int)MathF.Round(half + Vector3.Dot(d, Up) / texel);
        return x >= 0 && y >= 0 && x + MapSize <= outer.MapSize && y + MapSize <= outer.MapSize;
    }

    /// <summary>
    /// This square moved along the light to the depth of <paramref name="outer"/>'s centre: the same ground, with its
    /// light's eye level with <paramref name="outer"/>'s, so depth copied from one map reads the same in the other.
    /// </summary>
    public ShadowView AtDepthOf(in ShadowView outer) =>
        new(Centre + Direction * Vector3.Dot(outer.Centre - Centre, Direction), Direction, Right, Up, HalfExtent, MapSize);

    /// <summary>Whether a sphere can throw a shadow into the square (anywhere along the light's depth).</summary>
    public bool Covers(Vector3 centre, float radius)
    {
        var v = centre - Centre;
        float reach = HalfExtent + radius;
        return MathF.Abs(Vector3.Dot(v, Right)) <= reach && MathF.Abs(Vector3.Dot(v, Up)) <= reach
            && MathF.Abs(Vector3.Dot(v, Direction)) <= Reach + radius;
    }

    /// <summary>
    /// Whether a renderer's bounding sphere reaches into the square, so that the surface may lie in a shadow;
    /// surfaces that do not are drawn without reading the map.
    /// </summary>
    public bool Reaches(MeshRenderer r)
    {
        if (r.Mesh is not { } mesh) return false;
        var t = r.Transform;
        var c = t.TransformPoint((mesh.BoundsMin + mesh.BoundsMax) * 0.5f);
        var s = t.LossyScale;
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        float radius = ((mesh.BoundsMax - mesh.BoundsMin) * 0.5f).Length() * scale;
        return Covers(c, radius);
    }

    /// <summary>
    /// The visible shadow casters this square needs, in the render world's order: renderers that cast shadows,
    /// are drawn opaque and reach into the square. Returns how many were written.
    /// </summary>
    public int SelectCasters(ref MeshRenderer[] casters)
    {
        int n = 0;
        var renderers = RenderWorld.Renderers;
        var bounds = RenderWorld.Bounds;
        for (int i = 0; i < bounds.Length; i++)
        {
            ref readonly var b = ref bounds[i];
            if (!b.Drawable || !Covers(b.Centre, b.Radius)) continue;
            var r = renderers[i];
            if (!r.CastShadows || !r.Visible || r.SharedMaterial.Transparent || r.SharedMaterial.Unlit) continue;
            if (n == casters.Length) Array.Resize(ref casters, Math.Max(16, n * 2));
            casters[n++] = r;
        }
        return n;
    }
}
