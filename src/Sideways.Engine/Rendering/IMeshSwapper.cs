namespace Sideways.Engine;

/// <summary>
/// A component that later puts meshes on renderers which no renderer holds yet (a swap between shapes): it lists them
/// so the window backend uploads them with the scene, as it does every renderer's own mesh, instead of at their first
/// draw in play.
/// </summary>
public interface IMeshSwapper
{
    /// <summary>Adds every mesh it may put on a renderer.</summary>
    void AddMeshes(List<Mesh> meshes);
}
