using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// The resource store: named builders that make an object tree. An object made from a template
/// remembers the template's name, and a copy of it is rebuilt from the same template.
/// </summary>
public static class Templates
{
    private static readonly Dictionary<string, Func<SceneObject>> builders = new();

    public static void Register(string name, Func<SceneObject> build) => builders[name] = build;

    public static bool Exists(string name) => builders.ContainsKey(name);

    public static IEnumerable<string> Names => builders.Keys;

    public static void ClearRegistrations() => builders.Clear();

    /// <summary>
    /// Builds an object from the template. Its creation hooks run once the whole tree is built,
    /// so builders may set fields after adding components.
    /// </summary>
    public static SceneObject Instantiate(string name, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        if (!builders.TryGetValue(name, out var build))
            throw new KeyNotFoundException($"No template named '{name}'.");
        var scene = SceneManager.SceneForNewObjects;
        scene.deferDepth++;
        SceneObject root;
        try
        {
            root = build();
            root.TemplateName = name;
            if (parent is not null) root.Transform.SetParent(parent, keepWorldPose: false);
            if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
            if (position.HasValue) root.Transform.Position = position.Value;
        }
        finally
        {
            scene.deferDepth--;
        }
        if (scene.IsLive && scene.deferDepth == 0) SceneManager.RunActivation(root);
        return root;
    }
}
