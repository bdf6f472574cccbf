namespace Sideways.Engine;

/// <summary>
/// A simulation a scene owns and the frame loop drives at each fixed step (physics is one). The loop holds
/// no knowledge of what a system does: a scene lists its systems and the loop calls them in this order.
/// </summary>
public interface ISceneSystem : IDisposable
{
    /// <summary>Before the step's physics hooks: drawn (interpolated) poses go back to the simulated ones.</summary>
    void BeginStep();

    /// <summary>Advances the simulation by one fixed step of game time.</summary>
    void Step(float dt);

    /// <summary>After the step: delivers the reports gathered in it (triggers, collisions).</summary>
    void DeliverReports();

    /// <summary>After the frame's steps: drawn poses between the last two steps; alpha is the unfinished share of a step.</summary>
    void Interpolate(float alpha);
}
