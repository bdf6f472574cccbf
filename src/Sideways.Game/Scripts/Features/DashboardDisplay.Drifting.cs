using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

// Drift scoring: points while the reference wheel slides, banked a quarter into the saved money once the
// slide has been over for the grace period.
public sealed partial class DashboardDisplay
{
    private const float SlideSlip = 0.25f;
    private const float PointsPerSecond = 300f;
    private const float GraceFull = 5f;
    private const float GraceDrain = 2f;

    private NumberText scoreText, moneyText, pointsText, gearText, speedText;

    /// <summary>Replaces the reference wheel's sideways slip when set (tests drive the slide directly).</summary>
    internal float? SlipOverride;

    /// <summary>The drift step: texts, panel pulse, grip mode, sliding test, banking and the rating.</summary>
    public void Drifting()
    {
        var labels = TextingDrift;
        if (labels.Length > 0) scoreText.Show(labels[0], Resulting, "0,000");
        if (labels.Length > 1) moneyText.Show(labels[1], Moneying, "$0,000");
        if (labels.Length > 2) pointsText.Show(labels[2], Kaymaying, "0,000");

        if (Panelling is not null)
        {
            float p = 1f - MathF.Abs(2f * GameTime.Now % 2f - 1f);
            float s = 1f + 0.1f * (3f * p * p - 2f * p * p * p);
            Panelling.Transform.LocalScale = new Vector3(s, s, s);
        }

        float slip = SlipOverride ?? ReferenceSlip();
        if (Player is not null && WheelsPhysics is not null) Player.WheelsPhysics = WheelsPhysics.Value;

        float dt = GameTime.Delta;
        if (MathF.Abs(slip) > SlideSlip)
        {
            Kaymaying += PointsPerSecond * dt;
            Timering = GraceFull;
        }
        else
        {
            Timering -= GraceDrain * dt;
            if (Timering <= 0f && Kaymaying > 0f)
            {
                Resulting += Kaymaying;
                Moneying += Kaymaying * 0.25f;
                // The earning is added to the mirror, not to a fresh read of the store.
                Services.Prefs.SetInt(CashingKey, (int)Dollaring + (int)Kaymaying / 4);
                Dollaring = Services.Prefs.GetInt(CashingKey);
                Kaymaying = 0f;
                Timering = GraceFull;
                Panelling?.SetActive(false);
                return;
            }
        }

        if (Kaymaying <= 0f)
        {
            Panelling?.SetActive(false);
            return;
        }
        Panelling?.SetActive(true);
        if (labels.Length > 3)
        {
            string? rating = Rating(Kaymaying);
            if (rating is not null) labels[3].Text = Wording.Of(rating);
        }
    }

    /// <summary>The rating text for a drift's points; null exactly on a bound, where the old text stays.</summary>
    internal static string? Rating(float points) => points switch
    {
        > 0f and < 1000f => "Normal Drift!",
        > 1000f and < 10000f => "Good Drift!",
        > 10000f and < 20000f => "Great Drift!",
        > 20000f and < 30000f => "Super Drift!",
        > 30000f and < 40000f => "Amazing Drift!",
        > 40000f and < 50000f => "Insane Drift!",
        > 50000f => "Drift King!",
        _ => null,
    };

    private float ReferenceSlip()
    {
        var wheels = Player is not null ? Player.WheelsColliders : null;
        if (wheels is null || wheels.Length < 4 || wheels[3] is null) return 0f;
        // Off the ground there is no hit, which counts as no slide.
        return wheels[3].GetGroundHit(out var hit) ? hit.SidewaysSlip : 0f;
    }
}
