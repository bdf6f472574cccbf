using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// On a physics wheel of the player car: lays a rubber trail on the road while the wheel skids or brakes hard.
/// Each continuous skid leaves one trail, which is handed to a collector when the skid ends and hidden 10 s later.
/// Hidden trails are laid again by later skids, so skidding all day allocates nothing once a few trails exist.
/// </summary>
public sealed class WheelEffects : Behaviour
{
    public const string DetachedParentName = "Skid Trails - Detached";
    private const float SkidSlip = 0.13f;
    private const float SkidSpeed = 5f;
    private const float TrailAboveTyreBottom = 0.04f;
    private const float TrailSeconds = 10f;
    /// <summary>Hidden trails made at start: enough for the skids of a hard drive, so none is made while driving.</summary>
    private const int SpareTrails = 8;

    /// <summary>The skid-trail template: an object that draws a trail behind itself as it moves.</summary>
    public string skidTrailTemplate = "";
    /// <summary>Collects finished trails; one per scene, made again when an earlier scene took it away.</summary>
    public static Transform? skidTrailsDetachedParent;
    private Transform? skidTrail;
    private bool leavingSkidTrail;
    private PhysicsWheel? physicsWheel;
    private WheelHit groundHitInfo;
    private CarPhysics? Playing;
    /// <summary>This wheel's finished trails and the game time each is hidden at (then free to be laid again).</summary>
    private readonly List<(Transform Trail, float HideAt)> finished = new(4);

    protected override void OnStart()
    {
        if (physicsWheel == null) physicsWheel = GetComponent<PhysicsWheel>();
        if (skidTrailsDetachedParent == null) skidTrailsDetachedParent = new SceneObject(DetachedParentName).Transform;
        if (Playing == null) Playing = SceneObject.FindWithTag(Names.Player)?.GetComponent<CarPhysics>();
        if (finished.Count == 0 && Templates.Exists(skidTrailTemplate))
        {
            for (int i = 0; i < SpareTrails; i++)
            {
                var spare = Templates.Instantiate(skidTrailTemplate).Transform;
                spare.SetParent(Transform);
                spare.SceneObject.SetActive(false);
                spare.SceneObject.GetComponent<TrailEffect>()?.Reserve();
                finished.Add((spare, 0f));
            }
        }
    }

    protected override void OnPhysicsStep()
    {
        var wheel = physicsWheel;
        if (wheel == null) return;
        bool skidding = WheelContact.Read(wheel, out groundHitInfo) && Skids(groundHitInfo);
        HideOldTrails();

        if (skidding && !leavingSkidTrail)
        {
            var trail = ReuseTrail();
            if (trail is null && Templates.Exists(skidTrailTemplate))
                trail = Templates.Instantiate(skidTrailTemplate, UnderTyre(groundHitInfo)).Transform;
            if (trail is not null)
            {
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
                finished.Add((skidTrail, GameTime.Now + TrailSeconds));
            }
            skidTrail = null;
            leavingSkidTrail = false;
        }
    }

    /// <summary>Hides the finished trails whose time is up; trails that went with their scene are forgotten.</summary>
    private void HideOldTrails()
    {
        float now = GameTime.Now;
        for (int i = finished.Count - 1; i >= 0; i--)
        {
            var (trail, hideAt) = finished[i];
            if (!EngineObject.IsAlive(trail)) { finished.RemoveAt(i); continue; }
            if (now >= hideAt && trail.SceneObject.ActiveSelf) trail.SceneObject.SetActive(false);
        }
    }

    /// <summary>A hidden trail, emptied and placed under the tyre, or null when none is free.</summary>
    private Transform? ReuseTrail()
    {
        for (int i = 0; i < finished.Count; i++)
        {
            var trail = finished[i].Trail;
            if (trail.SceneObject.ActiveSelf) continue;
            finished.RemoveAt(i);
            trail.SceneObject.GetComponent<TrailEffect>()?.Clear();
            trail.Position = UnderTyre(groundHitInfo);
            trail.SceneObject.SetActive(true);
            return trail;
        }
        return null;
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
