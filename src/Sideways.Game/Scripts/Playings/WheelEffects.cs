using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// On a physics wheel of the player car: lays a rubber trail on the road while the wheel skids or brakes hard.
/// Each continuous skid leaves one trail, which is handed to a collector when the skid ends and hidden 10 s later.
/// The wheel makes its trails once, at start, and lays them again and again: a hidden one first, else the oldest
/// still showing gives way, so a run of short skids (a hairpin taken in twitches) never makes another.
/// </summary>
public sealed class WheelEffects : Behaviour
{
    public const string DetachedParentName = "Skid Trails - Detached";
    private const float SkidSlip = 0.13f;
    private const float SkidSpeed = 5f;
    private const float TrailAboveTyreBottom = 0.04f;
    private const float TrailSeconds = 10f;
    /// <summary>Trails each wheel makes at start and keeps: enough that a hard drive seldom cuts a trail short.</summary>
    public const int PooledTrails = 12;

    /// <summary>The skid-trail template: an object that draws a trail behind itself as it moves.</summary>
    public string skidTrailTemplate = "";
    /// <summary>Collects finished trails; one per scene, made again when an earlier scene took it away.</summary>
    public static Transform? skidTrailsDetachedParent;
    private static int detachedRoom;
    private Transform? skidTrail;
    private bool leavingSkidTrail;
    private PhysicsWheel? physicsWheel;
    private WheelHit groundHitInfo;
    private CarPhysics? Playing;
    /// <summary>
    /// This wheel's trails not being laid, oldest finished first, with the game time each is hidden at (then free to
    /// be laid again). Sized for the whole pool, so handing a trail back never grows it.
    /// </summary>
    private readonly List<(Transform Trail, float HideAt)> finished = new(PooledTrails);
    private int made;

    /// <summary>Trails this wheel has made (the pool's size).</summary>
    public int TrailsMade => made;

    protected override void OnStart()
    {
        if (physicsWheel == null) physicsWheel = GetComponent<PhysicsWheel>();
        if (skidTrailsDetachedParent == null)
        {
            skidTrailsDetachedParent = new SceneObject(DetachedParentName).Transform;
            detachedRoom = 0;
        }
        if (Playing == null) Playing = SceneObject.FindWithTag(Names.Player)?.GetComponent<CarPhysics>();
        if (made == 0 && Templates.Exists(skidTrailTemplate))
        {
            for (; made < PooledTrails; made++)
            {
                var spare = Templates.Instantiate(skidTrailTemplate).Transform;
                spare.SetParent(Transform);
                spare.SceneObject.SetActive(false);
                spare.SceneObject.GetComponent<TrailEffect>()?.Reserve();
                finished.Add((spare, 0f));
            }
            // Room for every wheel's whole pool in the collector, so handing trails to it never grows its list.
            detachedRoom += PooledTrails;
            skidTrailsDetachedParent.ReserveChildren(detachedRoom);
            // And in the engine's list of trails to draw, with some over for other trails.
            TrailEffect.ReserveLive(detachedRoom + 16);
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

    /// <summary>
    /// A trail of the pool, emptied and placed under the tyre: a hidden one, else the oldest finished one, which is
    /// taken up from where it lay. Null only when the pool is empty (no template, or its scene took the trails).
    /// </summary>
    private Transform? ReuseTrail()
    {
        if (finished.Count == 0) return null;
        int pick = 0;
        for (int i = 0; i < finished.Count; i++)
        {
            if (finished[i].Trail.SceneObject.ActiveSelf) continue;
            pick = i;
            break;
        }
        var trail = finished[pick].Trail;
        finished.RemoveAt(pick);
        // Emptied while inactive, so a trail that gives way does not draw a ribbon from its old place to the new.
        trail.SceneObject.SetActive(false);
        trail.SceneObject.GetComponent<TrailEffect>()?.Clear();
        trail.Position = UnderTyre(groundHitInfo);
        trail.SceneObject.SetActive(true);
        return trail;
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
