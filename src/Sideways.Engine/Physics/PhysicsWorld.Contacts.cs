using System.Numerics;
using Jitter2.Dynamics;
using static Sideways.Engine.JitterMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sideways.Engine;

// Contact response against static geometry: a moving body that hits a wall, a kerb or a post keeps no more
// than a small speed away from it. The solver's position correction otherwise pushes a hard hit back out as
// a bounce, and a body pressed into an edge is thrown off it. A contact that ended within the last few steps
// still counts, since a hard hit separates within the very step it lands.
public sealed partial class PhysicsWorld
{
    /// <summary>Fastest a body may leave static geometry after a contact, metres per second.</summary>
    public const float MaxSeparationSpeed = 0.5f;

    /// <summary>After a hard hit (one that closed faster than <see cref="HardHitSpeed"/>) the whole body keeps to this.</summary>
    public const float MaxReboundSpeed = 0.3f;

    /// <summary>Fastest a body may leave a wall's face at a point the solver let go of within the step, even after a hard hit.</summary>
    private const float LetGoSeparationSpeed = MaxSeparationSpeed;

    /// <summary>Closing speed from which a contact counts as a hit rather than a scrape, metres per second.</summary>
    public const float HardHitSpeed = 7f;

    /// <summary>Roll or pitch rate (radians per second) a side contact with static geometry may leave a body turning at.</summary>
    /// <remarks>A car sliding broadside into a wall or a kerb meets it below its centre of mass, and the solver's answer
    /// would trip it over the obstacle. The contact may stop the slide and turn the car about the vertical, but it may
    /// not start it rolling: whatever roll rate the body had before the step (from its own tyres and springs) it keeps.</remarks>
    public const float MaxTripRate = 0.5f;

    /// <summary>Steps a contact keeps limiting after the solver lets it go.</summary>
    private const int ContactLinger = 3;

    private struct StaticTouch
    {
        public ulong Key1, Key2;
        public JBody Body;
        public bool BodyIsFirst;
        public bool Hard;
        public Vector3 Away, Point;
        /// <summary>The body's angular velocity before this step's solve.</summary>
        public Vector3 Spin;
        public int LastStep;
    }

    private readonly List<StaticTouch> staticTouches = new(32);

    private void TrackStaticContact(Arbiter arb)
    {
        bool s1 = arb.Body1.MotionType == MotionType.Static, s2 = arb.Body2.MotionType == MotionType.Static;
        if (s1 == s2) return;
        ref var cd = ref arb.Handle.Data;
        for (int i = 0; i < staticTouches.Count; i++)
            if (staticTouches[i].Key1 == cd.Key.Key1 && staticTouches[i].Key2 == cd.Key.Key2) return;
        var body = s2 ? arb.Body1 : arb.Body2;
        // How fast the body closed on the geometry: a hit, or only a scrape along it.
        float closing = 0f;
        for (int k = 0; k < 4; k++)
        {
            if ((cd.UsageMask & (1u << k)) == 0) continue;
            ref var c = ref Contact(ref cd, k);
            var away = s2 ? -V(c.Normal) : V(c.Normal);
            var r = s2 ? V(c.RelativePosition1) : V(c.RelativePosition2);
            var v = V(body.Velocity) + Vector3.Cross(V(body.AngularVelocity), r);
            closing = MathF.Max(closing, -Vector3.Dot(v, away));
        }
        // Kept in key order: the limits below push one after another, so their order changes the result, and the
        // solver raises the contacts that begin in one step in the order of its pair table, which is hashed with a
        // seed of its own for every process. Shape keys follow the order the level made its shapes in.
        int at = staticTouches.Count;
        while (at > 0 && KeyAfter(staticTouches[at - 1], cd.Key.Key1, cd.Key.Key2)) at--;
        staticTouches.Insert(at, new StaticTouch
        {
            Key1 = cd.Key.Key1, Key2 = cd.Key.Key2, Body = body, BodyIsFirst = s2, LastStep = StepCount, Hard = closing > HardHitSpeed,
            Spin = V(body.AngularVelocity),
        });
    }

    private static bool KeyAfter(in StaticTouch t, ulong key1, ulong key2) => t.Key1 > key1 || (t.Key1 == key1 && t.Key2 > key2);

    /// <summary>Forgets the contacts of a solver body that leaves the world (the solver raises no end for it).</summary>
    private void ForgetStaticContacts(JBody jb)
    {
        for (int i = staticTouches.Count - 1; i >= 0; i--)
        {
            var t = staticTouches[i];
            if (ReferenceEquals(t.Body, jb) || (jw.GetArbiter(t.Key1, t.Key2, out var arb) && (ReferenceEquals(arb.Body1, jb) || ReferenceEquals(arb.Body2, jb))))
                staticTouches.RemoveAt(i);
        }
    }

    /// <summary>Before each step: remembers how each touching body turns, so the contact's own trip can be told apart.</summary>
    private void RememberSpin()
    {
        for (int i = 0; i < staticTouches.Count; i++)
        {
            var t = staticTouches[i];
            t.Spin = V(t.Body.AngularVelocity);
            staticTouches[i] = t;
        }
    }

    /// <summary>After each step: takes away what a contact adds to a body's speed off static geometry beyond the limit.</summary>
    private void LimitSeparation()
    {
        for (int i = staticTouches.Count - 1; i >= 0; i--)
        {
            var t = staticTouches[i];
            var jb = t.Body;
            if (jb.MotionType != MotionType.Dynamic || !jb.IsActive) { if (StepCount - t.LastStep > ContactLinger) staticTouches.RemoveAt(i); continue; }
            if (jw.GetArbiter(t.Key1, t.Key2, out var arb) && ReferenceEquals(t.BodyIsFirst ? arb.Body1 : arb.Body2, jb))
            {
                ref var cd = ref arb.Handle.Data;
                var away = Vector3.Zero;
                var point = Vector3.Zero;
                int used = 0;
                for (int k = 0; k < 4; k++)
                {
                    if ((SolvedSlots(ref cd) & (1u << k)) == 0) continue;
                    ref var c = ref Contact(ref cd, k);
                    // A positive normal impulse pushes the second body along the normal and the first against it.
                    var n = t.BodyIsFirst ? -V(c.Normal) : V(c.Normal);
                    var r = t.BodyIsFirst ? V(c.RelativePosition1) : V(c.RelativePosition2);
                    // A point the solver let go of within the step is limited too (else a kerb's edge throws the
                    // car up); off a wall's face it keeps the scrape's limit, so after a hit a glance still slides clear.
                    bool letGo = (cd.UsageMask & (1u << k)) == 0 && MathF.Abs(n.Y) < 0.7f;
                    LimitAway(jb, n, r, letGo ? LetGoSeparationSpeed : t.Hard ? MaxReboundSpeed : MaxSeparationSpeed);
                    away += n;
                    point += V(jb.Position) + r;
                    used++;
                }
                if (used > 0)
                {
                    // After a hit the body as a whole leaves no faster either: a hit on one corner turns it, not throws it back.
                    if (t.Hard) LimitAway(jb, away, Vector3.Zero, MaxReboundSpeed);
                    t.Away = away / used;
                    t.Point = point / used;
                    t.LastStep = StepCount;
                    staticTouches[i] = t;
                }
                if (SolvedSlots(ref cd) != 0) LimitTrip(jb, t.Spin);
            }
            else if (StepCount - t.LastStep <= ContactLinger && t.Away != Vector3.Zero)
            {
                LimitAway(jb, t.Away, t.Point - V(jb.Position), t.Hard ? MaxReboundSpeed : MaxSeparationSpeed);
                if (t.Hard) LimitAway(jb, t.Away, Vector3.Zero, MaxReboundSpeed);
                LimitTrip(jb, t.Spin);
            }
            else staticTouches.RemoveAt(i);
        }
    }

    /// <summary>Keeps a side contact from raising the body's roll and pitch rate past what it had or <see cref="MaxTripRate"/>.</summary>
    private static void LimitTrip(JBody jb, Vector3 before)
    {
        var w = V(jb.AngularVelocity);
        var tilt = new Vector3(w.X, 0f, w.Z);
        float rate = tilt.Length();
        float allowed = MathF.Max(MaxTripRate, new Vector2(before.X, before.Z).Length());
        if (!(rate > allowed)) return;
        tilt *= allowed / rate;
        jb.AngularVelocity = J(new Vector3(tilt.X, w.Y, tilt.Z));
    }

    /// <summary>Contact slots the last solve pushed on (the upper half of the mask). A point the solver lets go of
    /// within the step it pushed (the body's side riding up a kerb or a wall) no longer shows in the lower half.</summary>
    private static uint SolvedSlots(ref ContactData cd) => ((cd.UsageMask >> 4) | cd.UsageMask) & 0xFu;

    private static void LimitAway(JBody jb, Vector3 away, Vector3 r, float limit)
    {
        float len = away.Length();
        if (!(len > 1e-6f) || !IsFinite(r)) return;
        away /= len;
        var v = V(jb.Velocity) + Vector3.Cross(V(jb.AngularVelocity), r);
        float leaving = Vector3.Dot(v, away);
        if (!(leaving > limit)) return;
        float mass = (float)jb.Mass;
        if (!(mass > 0f)) return;
        // Effective mass of the body at the contact along the normal.
        ref var data = ref jb.Data;
        var rn = Vector3.Cross(r, away);
        float inv = 1f / mass + Vector3.Dot(rn, Mul(data.InverseInertiaWorld, rn));
        if (!(inv > 1e-9f)) return;
        float impulse = (leaving - limit) / inv;
        jb.ApplyImpulse(J(-away * impulse), J(V(jb.Position) + r), false);
    }
}
