namespace Sideways.Engine;

public sealed partial class Scene
{
    internal PhysicsWorld? physicsWorld;

    /// <summary>This scene's physics, made on first use.</summary>
    public PhysicsWorld Physics => physicsWorld ??= new PhysicsWorld();

    partial void DisposeSystems()
    {
        physicsWorld?.Dispose();
        physicsWorld = null;
    }
}
