using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>Swaps its renderer's mesh once a second.</summary>
public sealed class GalleryMeshSwapper : Behaviour, IMeshSwapper
{
    private Mesh[] meshes = [];
    private float timer;
    private int index;

    // Made with the object and listed to the backend, so each is uploaded with the scene, not at its first swap.
    protected override void OnCreate()
    {
        meshes = [MeshBuilder.CreateSphere(0.7f), MeshBuilder.CreateBox(new Vector3(1.2f, 1.2f, 1.2f)), MeshBuilder.CreateCylinder(0.6f, 1.4f, 24)];
    }

    public void AddMeshes(List<Mesh> into) => into.AddRange(meshes);

    protected override void OnTick()
    {
        timer += GameTime.Delta;
        if (timer < 1f) return;
        timer = 0f;
        index = (index + 1) % meshes.Length;
        var r = GetComponent<MeshRenderer>();
        if (r is not null) r.Mesh = meshes[index];
    }
}
