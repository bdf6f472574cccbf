using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

// Lamps, tyre sounds, smoke, exhaust, backfire and the reset to the road, run last in the step driver.
public sealed partial class CarPhysics
{
    private const int ReferenceWheel = 3;
    private const float GrassSlip = 0.08f;           // grass squeals and smokes early
    private const float AsphaltSlip = 0.13f;
    private const float AsphaltSmokeSlip = 0.3f;
    private const float SkidSpeed = 5f;              // braking below this is too slow to squeal
    private const float BackfireEvery = 15f;         // countdown units; throttle burns 3 a second
    private const float BackfireSeconds = 0.4f;
    private const float BlinkPeak = 0.35f;
    private const float BlinkHalfPeriod = 0.7f;
    private const float TippedSeconds = 4f;

    /// <summary>Tyre sounds and smoke; the reference wheel's contact decides them for all four wheels.</summary>
    public void SkidMarksing()
    {
        var wheels = WheelsColliders;
        if (wheels.Length <= ReferenceWheel || Skidmarksing.Length < 2) return;
        var grassSound = Skidmarksing[0];
        var roadSound = Skidmarksing[1];
        float dt = GameTime.Delta;
        bool braking = (Brake && Mph > SkidSpeed) || (Handbrake && Mph > SkidSpeed);
        bool smokeWanted = Smoke && Mph > SkidSpeed;

        for (int i = 0; i < wheels.Length; i++)
        {
            WheelContact.Read(wheels[ReferenceWheel], out var hit);
            float slip = MathF.Abs(hit.SidewaysSlip);
            roadSound.Volume = Mph * 0.6f * dt;

            if (AllGrounded(wheels))
            {
                float smokeAt;
                if (hit.Collider is { } ground && ground.SceneObject.CompareTag(Names.Grass))
                {
                    if (slip > GrassSlip || braking) grassSound.Mute = false;
                    else { grassSound.Mute = true; Skidmarks?.SetActive(false); }
                    if (!grassSound.IsPlaying) grassSound.Play();
                    if (roadSound.IsPlaying) roadSound.Stop();
                    smokeAt = GrassSlip;
                }
                else
                {
                    if (slip > AsphaltSlip || braking) roadSound.Mute = false;
                    else { roadSound.Mute = true; Skidmarks?.SetActive(false); }
                    if (!roadSound.IsPlaying) roadSound.Play();
                    if (grassSound.IsPlaying) grassSound.Stop();
                    smokeAt = AsphaltSmokeSlip;
                }
                if (i < SkidingSmoker.Length)
                {
                    if (slip > smokeAt || smokeWanted) SkidingSmoker[i].Play();
                    else SkidingSmoker[i].Stop();
                }
            }
            else
            {
                grassSound.Mute = true;
                roadSound.Mute = true;
                Skidmarks?.SetActive(false);
                if (i < SkidingSmoker.Length) SkidingSmoker[i].Stop();
            }
        }
    }

    private static bool AllGrounded(PhysicsWheel[] wheels)
    {
        for (int i = 0; i < wheels.Length; i++)
            if (!WheelContact.Read(wheels[i], out _)) return false;
        return true;
    }

    /// <summary>Light exhaust while slow, heavy exhaust while pulling away.</summary>
    public void HeavyGasing()
    {
        var light = NormalExhaustGas;
        if (light.Length > 0)
        {
            if (Mph < 20f) { if (!light[0].IsPlaying) PlayAll(light); }
            else if (light[0].IsPlaying) StopAll(light);
        }
        var heavy = HeavyExhaustGas;
        if (heavy.Length > 0)
        {
            if (Mph < 10f && InputMotoring > 0.1f) { if (!heavy[0].IsPlaying) PlayAll(heavy); }
            else if (heavy[0].IsPlaying) StopAll(heavy);
        }
    }

    private static void PlayAll(ParticleEmitter[] emitters)
    {
        for (int i = 0; i < emitters.Length; i++) emitters[i].Play();
    }

    private static void StopAll(ParticleEmitter[] emitters)
    {
        for (int i = 0; i < emitters.Length; i++) emitters[i].Stop();
    }

    /// <summary>Brake, head and reverse lights, and the indicators with their pulsing flares.</summary>
    public void Lightsing()
    {
        // Standing still without throttle also shows the brake lights.
        Braking?.SetActive((InputMotoring < 0.1f && Mph < 1f) || Brake || Handbrake);
        Heading?.SetActive(HeadLing);
        Reversing?.SetActive(InputMotoring < 0f && PositionZ < 0f);

        var lamps = Indicatoring;
        if (lamps.Length < 4) return;
        switch (IndicatorNexting)
        {
            case 0f: SetIndicators(false, false, mute: true); break;
            case 1f: SetIndicators(true, false, mute: false); break;
            case 2f: SetIndicators(false, true, mute: false); break;
            case 3f: SetIndicators(true, true, mute: false); break;
        }
        if (IndicatorNexting > 0f)
        {
            float brightness = BlinkBrightness(GameTime.Now);
            for (int i = 0; i < lamps.Length; i++)
            {
                var flare = lamps[i].GetComponent<LensFlare>();
                if (flare is not null) flare.Brightness = brightness;
            }
        }
    }

    private void SetIndicators(bool first, bool second, bool mute)
    {
        Indicatoring[0].SetActive(first);
        Indicatoring[1].SetActive(first);
        Indicatoring[2].SetActive(second);
        Indicatoring[3].SetActive(second);
        if (Indicator is not null && Indicator.Mute != mute) Indicator.Mute = mute;
    }

    /// <summary>A triangle wave between 0 and 0.35 with a period of 0.875 s of game clock.</summary>
    internal static float BlinkBrightness(float clock)
    {
        float x = clock * 0.8f;
        float u = x - BlinkHalfPeriod * MathF.Floor(x / BlinkHalfPeriod);
        return BlinkPeak - MathF.Abs(u - BlinkPeak);
    }

    /// <summary>Counts the backfire down under throttle and flashes the flame when it runs out.</summary>
    public void ExhaustFireing()
    {
        if (InputMotoring <= 0f) return;
        ExhaustFireTimering -= 3f * GameTime.Delta;
        if (ExhaustFireTimering < 0f)
        {
            ExhaustFire?.SetActive(true);
            CallLater(nameof(ExhaustFireingStop), BackfireSeconds);
        }
    }

    /// <summary>Ends a backfire and winds the countdown up again.</summary>
    public void ExhaustFireingStop()
    {
        ExhaustFire?.SetActive(false);
        ExhaustFireTimering = BackfireEvery;
    }

    /// <summary>Rights a car left on its side or roof, and carries out a requested reset.</summary>
    public void ResetCaring()
    {
        var body = rigidBody;
        if (Mph < 5f && body is not null && !body.IsKinematic)
        {
            // Rolled and pitched both count, so a car over on both axes is righted in half the time;
            // the pitch is read after a righting for the roll, so one step never rights twice.
            if (Tipped(Transform.EulerAngles.Z)) CountTipped();
            if (Tipped(Transform.EulerAngles.X)) CountTipped();
        }
        if (Input.GetKeyDown(Key.R) || resArt)
        {
            PlaceOnRoad(new Vector3(2f, 3f, 2f));
            resArt = false;
        }
    }

    private static bool Tipped(float angle) => angle > 60f && angle < 300f;

    private void CountTipped()
    {
        resetTime += GameTime.Delta;
        if (resetTime <= TippedSeconds) return;
        PlaceOnRoad(new Vector3(0f, 3f, 0f));
        resetTime = 0f;
    }

    // Upright and facing the world's forward, dropped from above; the wheels hold it for this step.
    private void PlaceOnRoad(Vector3 lift)
    {
        var t = Transform;
        t.Rotation = Quaternion.Identity;
        t.LocalPosition = t.Position + lift;
        var wheels = WheelsColliders;
        for (int i = 0; i < wheels.Length; i++)
        {
            wheels[i].BrakeTorque = BrakeTorgue;
            wheels[i].MotorTorque = 0f;
        }
    }
}

/// <summary>
/// Where the car and its wheels read a physics wheel's ground contact. The game always asks the wheel; tests put
/// a scripted contact in its place to reach exact slips and surfaces.
/// </summary>
internal static class WheelContact
{
    internal delegate bool Reader(PhysicsWheel wheel, out WheelHit hit);

    internal static Reader? Override;

    internal static bool Read(PhysicsWheel wheel, out WheelHit hit) =>
        Override is { } read ? read(wheel, out hit) : wheel.GetGroundHit(out hit);
}
