using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// On a physics wheel of the player car: lays a rubber trail on the road while the wheel skids or brakes hard.
/// Each continuous skid leaves one trail, which is handed to a collector when the skid ends and removed 10 s later.
/// </summary>
public sealed class WheelEffects : Behaviour
{
    public const string DetachedParentName = "Skid Trails - Detached";
    private const float SkidSlip = 0.13f;
    private const float SkidSpeed = 5f;
    private const float TrailAboveTyreBottom = 0.04f;
    private const float TrailSeconds = 10f;

    /// <summary>The skid-trail template: an object that draws a trail behind itself as it moves.</summary>
    public string skidTrailTemplate = "";
    /// <summary>Collects finished trails; one per scene, made again when an earlier scene took it away.</summary>
    public static Transform? skidTrailsDetachedParent;
    private Transform? skidTrail;
    private bool leavingSkidTrail;
    private PhysicsWheel? physicsWheel;
    private WheelHit groundHitInfo;
    private CarPhysics? Playing;

    protected override void OnStart()
    {
        if (physicsWheel == null) physicsWheel = GetComponent<PhysicsWheel>();
        if (skidTrailsDetachedParent == null) skidTrailsDetachedParent = new SceneObject(DetachedParentName).Transform;
        if (Playing == null) Playing = SceneObject.FindWithTag("Player")?.GetComponent<CarPhysics>();
    }

    protected override void OnPhysicsStep()
    {
        var wheel = physicsWheel;
        if (wheel == null) return;
        bool skidding = WheelContact.Read(wheel, out groundHitInfo) && Skids(groundHitInfo);

        if (skidding && !leavingSkidTrail)
        {
            if (Templates.Exists(skidTrailTemplate))
            {
                var trail = Templates.Instantiate(skidTrailTemplate, UnderTyre(groundHitInfo)).Transform;
                trail.SetParent(Transform);
                skidTrail = trail;
            }
            leavingSkidTrail = true;
        }
        else if (skidding && skidTrail != null)
        {
            // This object sits at the top of the suspension, not at the wheel centre, so the ribbon follows the
            // tyre's contact as the suspension works instead of riding at a fixed height under the body.
            skidTrail.Position = UnderTyre(groundHitInfo);
        }
        else if (!skidding && leavingSkidTrail)
        {
            if (skidTrail != null)
            {
                // The ribbon keeps its points in the world, so it stays where it was laid.
                skidTrail.SetParent(skidTrailsDetachedParent);
                SceneObject.Destroy(skidTrail.SceneObject, TrailSeconds);
            }
            skidTrail = null;
            leavingSkidTrail = false;
        }
    }

    private static Vector3 UnderTyre(in WheelHit hit) => hit.Point + new Vector3(0f, TrailAboveTyreBottom, 0f);

    private bool Skids(in WheelHit hit)
    {
        if (MathF.Abs(hit.SidewaysSlip) > SkidSlip) return true;
        var car = Playing;
        return car is not null && ((car.Brake && car.Mph > SkidSpeed) || (car.Handbrake && car.Mph > SkidSpeed));
    }

    /// <summary>The trail being laid now, if any.</summary>
    internal Transform? CurrentTrail => leavingSkidTrail ? skidTrail : null;
}
