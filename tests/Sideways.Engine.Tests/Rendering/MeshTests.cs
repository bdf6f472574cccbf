/*
 * Checks when a mesh from Mesh.Deferred runs its factory: at once while RenderWorld.Presented is
 * true, at the first read otherwise, and not at all if geometry is set first. Triangle counts its
 * own runs through a ref counter that the tests compare. Presented is static, so each test puts it
 * back to true in a finally block.
 */
using System.Numerics;

namespace Sideways.Engine.Tests.Rendering;

public sealed class MeshTests
{
    private static Mesh Triangle(ref int calls)
    {
        calls++;
        // Named differently from the deferred mesh, so the name check shows that "later" wins over
        // the factory's own name.
        var m = new Mesh("built");
        m.Set([new(0, 0, 0), new(2, 0, 0), new(0, 3, 1)], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], new Vector2[3], [0, 1, 2]);
        return m;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_deferred_mesh_is_built_at_once_with_a_picture_and_otherwise_at_its_first_read(bool presented)
    {
        RenderWorld.Presented = presented;
        try
        {
            int calls = 0;
            var mesh = Mesh.Deferred("later", () => Triangle(ref calls));
            Assert.Equal(presented ? 1 : 0, calls);
            Assert.Equal("later", mesh.Name);

            // Whatever is read first builds it, and it is built once.
            Assert.Equal(new Vector3(2, 3, 1), mesh.BoundsMax);
            Assert.Equal(1, mesh.TriangleCount);
            Assert.Equal(3, mesh.Vertices.Length);
            Assert.Equal(1, mesh.Version);
            Assert.Equal(1, calls);
        }
        finally { RenderWorld.Presented = true; }
    }

    [Fact]
    public void Geometry_set_on_a_deferred_mesh_before_it_is_read_replaces_what_it_would_build()
    {
        RenderWorld.Presented = false;
        try
        {
            int calls = 0;
            var mesh = Mesh.Deferred("later", () => Triangle(ref calls));
            mesh.Set([Vector3.Zero], [Vector3.UnitY], [Vector2.Zero], []);
            Assert.Single(mesh.Vertices);
            // Neither reading the vertices nor marking a change may bring the factory back once
            // Set has supplied the geometry.
            mesh.MarkChanged();
            Assert.Equal(0, calls);
        }
        finally { RenderWorld.Presented = true; }
    }
}
