using Sideways.Engine;

namespace Sideways.Game.Tests.Effects;

public sealed class TyreEffectsTests : CarRig
{
    private AudioSource GrassSound => Car.Skidmarksing[0];
    private AudioSource RoadSound => Car.Skidmarksing[1];

    [Theory]
    // surface, slip, mph, brake, handbrake+smoke → grass audible, road audible, smoking
    [InlineData(true, 0.1f, 30f, false, false, true, false, true)]     // grass squeals and smokes early
    [InlineData(false, 0.1f, 30f, false, false, false, false, false)]  // the same slip on asphalt is silent
    [InlineData(true, 0.08f, 30f, false, false, false, false, false)]  // thresholds are strict
    [InlineData(false, 0.131f, 30f, false, false, false, true, false)] // asphalt squeals before it smokes
    [InlineData(false, -0.31f, 30f, false, false, false, true, true)]  // slip counts either way
    [InlineData(false, 0f, 6f, false, true, false, true, true)]        // handbrake at 6: audible, all smoke
    [InlineData(false, 0f, 5f, false, true, false, false, false)]      // ...at exactly 5: neither
    [InlineData(false, 0f, 6f, true, false, false, true, false)]       // service brake squeals, no smoke flag
    [InlineData(true, 0f, 6f, false, true, true, false, true)]
    public void SoundAndSmokeFollowTheReferenceWheel(bool grass, float slip, float mph, bool brake, bool handbrake,
        bool grassAudible, bool roadAudible, bool smoking)
    {
        SetGround(grass ? Grass : Road, 0f);
        // Only the reference wheel's slip counts: the other wheels slide hard and change nothing.
        for (int i = 0; i < 3; i++) Contacts[Wheels[i]] = Contacts[Wheels[i]]!.Value with { SidewaysSlip = 0.9f };
        Contacts[Wheels[3]] = Contacts[Wheels[3]]!.Value with { SidewaysSlip = slip };
        Car.Skidmarks!.SetActive(true);
        Steps(1, () =>
        {
            Car.Mph = mph;
            Car.Brake = brake;
            Car.Handbrake = handbrake;
            Car.Smoke = handbrake;
            Car.SkidMarksing();
        });

        Assert.Equal(grassAudible, grass && !GrassSound.Mute);
        Assert.Equal(roadAudible, !grass && !RoadSound.Mute);
        // One tyre sound runs on the ground, the other is stopped.
        Assert.Equal(grass, GrassSound.IsPlaying);
        Assert.Equal(!grass, RoadSound.IsPlaying);
        Assert.All(Car.SkidingSmoker, e => Assert.Equal(smoking, e.IsPlaying));
        Assert.Equal(grassAudible || roadAudible, Car.Skidmarks.ActiveSelf);
    }

    [Fact]
    public void A_wheel_in_the_air_mutes_both_sounds_and_stops_all_smoke()
    {
        Steps(1, () => { Car.Mph = 30f; Car.Handbrake = Car.Smoke = true; Car.SkidMarksing(); });
        Assert.False(RoadSound.Mute);
        Assert.All(Car.SkidingSmoker, e => Assert.True(e.IsPlaying));

        Contacts[Wheels[0]] = null;
        Car.Skidmarks!.SetActive(true);
        Steps(1, () => { Car.Mph = 30f; Car.Handbrake = Car.Smoke = true; Car.SkidMarksing(); });
        Assert.True(RoadSound.Mute);
        Assert.True(GrassSound.Mute);
        Assert.False(Car.Skidmarks.ActiveSelf);
        Assert.All(Car.SkidingSmoker, e => Assert.False(e.IsPlaying));
    }

    [Fact]
    public void Asphalt_sound_volume_follows_speed_and_step()
    {
        GrassSound.Volume = 0.6f;
        Steps(1, () => { Car.Mph = 50f; Car.SkidMarksing(); });
        Assert.Equal(50f * 0.6f * 0.02f, RoadSound.Volume, 5);
        Assert.Equal(0.6f, GrassSound.Volume);
    }

    [Theory]
    // mph, throttle → light exhaust, heavy exhaust
    [InlineData(19.9f, 0f, true, false)]
    [InlineData(20f, 0f, false, false)]
    [InlineData(9.9f, 0.11f, true, true)]
    [InlineData(9.9f, 0.1f, true, false)]
    [InlineData(10f, 1f, true, false)]
    public void ExhaustThresholds(float mph, float throttle, bool light, bool heavy)
    {
        // Start from the opposite state so both the play and the stop paths are exercised.
        foreach (var e in Car.NormalExhaustGas) { if (light) e.Stop(); else e.Play(); }
        foreach (var e in Car.HeavyExhaustGas) { if (heavy) e.Stop(); else e.Play(); }
        Steps(1, () => { Car.Mph = mph; Car.InputMotoring = throttle; Car.HeavyGasing(); });
        Assert.All(Car.NormalExhaustGas, e => Assert.Equal(light, e.IsPlaying));
        Assert.All(Car.HeavyExhaustGas, e => Assert.Equal(heavy, e.IsPlaying));
    }

    [Fact]
    public void Exhaust_looks_only_at_the_first_emitter()
    {
        // The first emitter already playing means "all playing": the others are left alone.
        Car.NormalExhaustGas[0].Play();
        Steps(1, () => { Car.Mph = 0f; Car.HeavyGasing(); });
        Assert.False(Car.NormalExhaustGas[1].IsPlaying);
    }
}
