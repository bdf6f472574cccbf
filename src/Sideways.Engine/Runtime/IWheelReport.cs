namespace Sideways.Engine;

/// <summary>What run reports and traces read from a wheel (the physics wheel implements it).</summary>
public interface IWheelReport
{
    bool Grounded { get; }
    float ForwardSlip { get; }
    float SidewaysSlip { get; }
    /// <summary>The suspension force on the ground, newtons.</summary>
    float Force { get; }
    /// <summary>Name of the collider under the wheel, or null in the air.</summary>
    string? GroundColliderName { get; }
}
