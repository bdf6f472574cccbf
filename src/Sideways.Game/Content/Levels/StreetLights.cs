using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// Street lamps after dark: the lamp heads lit in sodium orange, a glow at each and a soft pool of light on
/// the ground under every lamp.
/// </summary>
public static class StreetLights
{
    private static readonly Color Sodium = new(1f, 0.78f, 0.45f);

    public static void Add(LevelSite site)
    {
        if (site.LampGlass is { } glass)
        {
            glass.Color = Sodium;
            glass.Emission = Sodium;
            glass.Unlit = true;
        }
        var lamps = new SceneObject("Street Lights");
        var pools = new PoolMesh();
        foreach (var head in site.LampHeads)
        {
            var glow = new SceneObject("Lamp Glow", lamps.Transform);
            glow.Transform.Position = head - new System.Numerics.Vector3(0f, 0.12f, 0f);
            var flare = glow.AddComponent<LensFlare>();
            flare.Color = Sodium;
            flare.Size = 2.2f;
            flare.Brightness = 0.8f;
            // The pool sits just above the road (or the pavement, which is kerb-high) under the lamp head.
            var ground = new System.Numerics.Vector3(head.X, site.LampGround + 0.02f, head.Z);
            pools.Add(ground, 6f);
        }
        var pool = new Material("lamp pools", new Color(1f, 0.8f, 0.5f, 0.3f)) { Unlit = true, Transparent = true };
        MeshRenderer.Attach(new SceneObject("Lamp Pools", lamps.Transform), pools.ToMesh(), pool);
    }

    /// <summary>Flat discs of light that fade from the centre to nothing at the rim.</summary>
    private sealed class PoolMesh
    {
        private const int Segments = 24;
        private readonly List<System.Numerics.Vector3> vertices = new();
        private readonly List<int> indices = new();
        private readonly List<Color> colours = new();

        public void Add(System.Numerics.Vector3 centre, float radius)
        {
            int c = vertices.Count;
            vertices.Add(centre);
            colours.Add(Color.White);
            for (int i = 0; i < Segments; i++)
            {
                float a = i * MathF.Tau / Segments;
                vertices.Add(centre + new System.Numerics.Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius));
                colours.Add(new Color(1f, 1f, 1f, 0f));
            }
            for (int i = 0; i < Segments; i++)
            {
                // Wound so the face points up.
                indices.Add(c);
                indices.Add(c + 1 + (i + 1) % Segments);
                indices.Add(c + 1 + i);
            }
        }

        public Mesh ToMesh()
        {
            var up = new System.Numerics.Vector3[vertices.Count];
            Array.Fill(up, System.Numerics.Vector3.UnitY);
            var mesh = new Mesh("lamp pools");
            mesh.Set(vertices.ToArray(), up, new System.Numerics.Vector2[vertices.Count], indices.ToArray(), colours.ToArray());
            return mesh;
        }
    }
}
