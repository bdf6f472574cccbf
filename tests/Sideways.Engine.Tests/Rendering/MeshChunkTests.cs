using System.Numerics;
using Sideways.Engine;

namespace Sideways.Engine.Tests.Rendering;

public sealed class MeshChunkTests
{
    [Fact]
    public void Splitting_by_cells_keeps_every_triangle_once_and_groups_them_by_place()
    {
        var b = new MeshBuilder();
        // Four boxes in four cells of 10 m, two of them in the same cell.
        b.Box(Vector3.One, Color.White, Matrix4x4.CreateTranslation(1f, 0f, 1f));
        b.Box(Vector3.One, Color.White, Matrix4x4.CreateTranslation(3f, 0f, 2f));
        b.Box(Vector3.One, Color.White, Matrix4x4.CreateTranslation(15f, 0f, 1f));
        b.Box(Vector3.One, Color.White, Matrix4x4.CreateTranslation(-5f, 0f, 25f));
        var whole = b.ToMesh();
        var parts = b.ToMeshes(10f, "city");
        Assert.Equal(3, parts.Count);
        Assert.Equal(whole.TriangleCount, parts.Sum(p => p.TriangleCount));
        Assert.Equal(2 * 12, parts.Max(p => p.TriangleCount));
        foreach (var p in parts)
        {
            // Each part lies inside its own cell (the boxes do not straddle a border).
            Assert.True(p.BoundsMax.X - p.BoundsMin.X < 10f && p.BoundsMax.Z - p.BoundsMin.Z < 10f);
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => b.ToMeshes(0f));
    }
}
