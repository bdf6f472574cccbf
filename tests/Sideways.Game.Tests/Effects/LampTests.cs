/*
 * Checks the car's lamps: brake, reverse and headlights from the driving state, and the
 * indicators' lamps, tick and pulsing flares from IndicatorNexting. Each test sets the car's
 * fields and calls Lightsing inside a physics step through the rig's Steps, then reads which
 * objects are active. The flare tests compare brightness with BlinkBrightness at the clock time
 * noted in that same step, and BlinkWave checks that function by itself.
 */
using Sideways.Engine;

namespace Sideways.Game.Tests.Effects;

public sealed class LampTests : CarRig
{
    [Theory]
    // throttle, mph, positionZ, brake, handbrake, headLing → brake lights, reverse lights, headlights
    [InlineData(0f, 0f, 0f, false, false, false, true, false, false)]     // standing still without throttle
    [InlineData(0.1f, 0f, 0f, false, false, true, false, false, true)]    // throttle lifts them
    [InlineData(0f, 1f, 0.5f, false, false, false, false, false, false)]  // rolling at 1
    [InlineData(0.5f, 30f, 1f, true, false, false, true, false, false)]
    [InlineData(0.5f, 30f, 1f, false, true, false, true, false, false)]
    [InlineData(-0.5f, 8f, -0.4f, false, false, false, false, true, false)] // reversing
    [InlineData(0.5f, 8f, -0.4f, false, false, false, false, false, false)] // rolling back on forward throttle
    [InlineData(-0.5f, 8f, 0.4f, false, false, false, false, false, false)] // reverse throttle still rolling forward
    public void BrakeReverseAndHeadLights(float throttle, float mph, float positionZ, bool brake, bool handbrake, bool head,
        bool brakeLights, bool reverseLights, bool headLights)
    {
        // The inputs are set inside the step, right before the call, so nothing that runs earlier
        // in the frame can change them.
        Steps(1, () =>
        {
            Car.InputMotoring = throttle; Car.Mph = mph; Car.PositionZ = positionZ;
            Car.Brake = brake; Car.Handbrake = handbrake; Car.HeadLing = head;
            Car.Lightsing();
        });
        Assert.Equal(brakeLights, Car.Braking!.ActiveSelf);
        Assert.Equal(reverseLights, Car.Reversing!.ActiveSelf);
        Assert.Equal(headLights, Car.Heading!.ActiveSelf);
    }

    [Theory]
    // state → lamps 0..3, tick muted
    [InlineData(0f, false, false, true)]
    [InlineData(1f, true, false, false)]
    [InlineData(2f, false, true, false)]
    [InlineData(3f, true, true, false)]
    public void IndicatorTable(float state, bool first, bool second, bool muted)
    {
        // Start from the opposite of every expectation.
        for (int i = 0; i < 4; i++) Car.Indicatoring[i].SetActive(!(i < 2 ? first : second));
        Car.Indicator!.Mute = !muted;
        Steps(1, () => { Car.IndicatorNexting = state; Car.Lightsing(); });
        // Lamps 0 and 1 switch as one pair and lamps 2 and 3 as the other; state 3 lights both.
        Assert.Equal([first, first, second, second], Car.Indicatoring.Select(l => l.ActiveSelf));
        Assert.Equal(muted, Car.Indicator.Mute);
    }

    [Fact]
    public void An_unknown_indicator_state_leaves_lamps_and_tick_alone()
    {
        // No row of the table gives this mix: state 2 also lights lamp 2 but unmutes the tick, and
        // state 0 mutes it but puts lamp 2 out. Any known state applied by mistake would therefore
        // show.
        Car.Indicatoring[0].SetActive(false);
        Car.Indicatoring[2].SetActive(true);
        Car.Indicator!.Mute = true;
        float seen = -1f;
        // The clock is noted inside the step because the brightness was worked out from that
        // moment, and the time read after the frame may differ.
        Steps(1, () => { Car.IndicatorNexting = 5f; Car.Lightsing(); seen = GameTime.Now; });
        Assert.False(Car.Indicatoring[0].ActiveSelf);
        Assert.True(Car.Indicatoring[2].ActiveSelf);
        Assert.True(Car.Indicator.Mute);
        // The flares still pulse, since the state is above 0.
        Assert.Equal(CarPhysics.BlinkBrightness(seen), Car.Indicatoring[1].GetComponent<LensFlare>()!.Brightness, 5);
    }

    /// <summary>
    /// The slope is 0.35 / 0.4375 = 0.8 a second. At 0.8 s the wave is falling with 0.075 s left,
    /// so 0.075 * 0.8 = 0.06; 10.9375 s is 12.5 periods, which is a peak again.
    /// </summary>
    [Theory]
    // game clock → brightness: a triangle between 0 and 0.35, period 0.875 s
    [InlineData(0f, 0f)]
    [InlineData(0.21875f, 0.175f)]
    [InlineData(0.4375f, 0.35f)]
    [InlineData(0.65625f, 0.175f)]
    [InlineData(0.8f, 0.06f)]
    [InlineData(10.9375f, 0.35f)]
    public void BlinkWave(float clock, float expected) =>
        Assert.Equal(expected, CarPhysics.BlinkBrightness(clock), 4);

    [Fact]
    public void Flares_pulse_only_while_indicating()
    {
        // The rig creates the flares at brightness 0, so they must simply be left there.
        Steps(1, () => { Car.IndicatorNexting = 0f; Car.Lightsing(); });
        Assert.All(Car.Indicatoring, l => Assert.Equal(0f, l.GetComponent<LensFlare>()!.Brightness));

        float seen = -1f;
        // Each step overwrites the noted time, so the check uses the last of them, and a
        // brightness set once and then held would not match.
        Steps(7, () => { Car.IndicatorNexting = 3f; Car.Lightsing(); seen = GameTime.Now; });
        Assert.All(Car.Indicatoring, l => Assert.Equal(CarPhysics.BlinkBrightness(seen), l.GetComponent<LensFlare>()!.Brightness, 5));
        Assert.All(Car.Indicatoring, l => Assert.True(l.ActiveSelf));
    }
}
