/*
 * Forwards the loop's physics stages (restoring poses, stepping, delivering reports,
 * interpolating) to the active scene's world and then the persistent scene's. A scene whose
 * physics world is null is skipped, so these calls never create one.
 */
namespace Sideways.Engine;

public sealed partial class GameLoop
{
    partial void BeginPhysicsStep()
    {
        SceneManager.Active.physicsWorld?.RestoreSimulatedPoses();
        SceneManager.Persistent.physicsWorld?.RestoreSimulatedPoses();
    }

    partial void StepWorld(float dt)
    {
        SceneManager.Active.physicsWorld?.Step(dt);
        SceneManager.Persistent.physicsWorld?.Step(dt);
    }

    partial void DeliverReports()
    {
        SceneManager.Active.physicsWorld?.DeliverReports();
        SceneManager.Persistent.physicsWorld?.DeliverReports();
    }

    partial void InterpolatePoses(double alpha)
    {
        SceneManager.Active.physicsWorld?.Interpolate((float)alpha);
        SceneManager.Persistent.physicsWorld?.Interpolate((float)alpha);
    }
}
