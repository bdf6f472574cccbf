/*
 * Checks what each dashboard button does to the car, the nitro gauge and the time scale, first by
 * direct calls and finally by keys. Most tests run one frame before acting, because the
 * dashboard's start happens there. Some effects, such as slow motion and the indicators, show at
 * once, while the nitro values and the gauge are settled by later frames. The car's own limits
 * here are 150 speed and 600 torque, against 200 and 1100 under nitro.
 */
using Sideways.Engine;

namespace Sideways.Game.Tests.Dashboard;

public sealed class ButtonTests : DashboardFixture
{
    [Fact]
    public void Nitro_from_a_full_gauge_for_three_seconds_leaves_seven_tenths_then_refills()
    {
        Frames(1);
        Gauge.FillAmount = 1f;
        Dash.TurboPlus();
        // Three seconds use 0.3 of the gauge, a tenth per second.
        Frames(180);
        Assert.Equal(0.7f, Gauge.FillAmount, 3);
        Assert.True(Physics.Nitro);
        Assert.Equal(200f, Physics.MaxSpeed);
        Assert.Equal(1100f, Physics.EngineTorque);
        Assert.Equal(1f, Phone.Vertical);
        Assert.True(Firing.Enabled);

        Dash.TurboMinus();
        // Refilling is slower than draining: a full gauge takes twelve seconds, so one second
        // returns 1/12 and the gauge reads about 0.783.
        Frames(60);
        Assert.Equal(0.7f + 1f / 12f, Gauge.FillAmount, 3);
        Assert.Equal(150f, Physics.MaxSpeed);
        Assert.Equal(600f, Physics.EngineTorque);
        Assert.False(Firing.Enabled);
    }

    [Fact]
    public void Nitro_is_refused_with_an_empty_gauge()
    {
        Frames(1);
        Gauge.FillAmount = 0f;
        Dash.TurboAutomatic();
        // The press itself is accepted; the next frame finds the gauge empty and switches nitro
        // off. That same frame already refills 1/720.
        Assert.True(Physics.Nitro);
        Frames(1);
        Assert.False(Physics.Nitro);
        Assert.False(Firing.Enabled);
        Assert.Equal(150f, Physics.MaxSpeed);
        Assert.Equal(Frame / 12f, Gauge.FillAmount, 5);
    }

    [Fact]
    public void Latching_nitro_toggles_and_the_cars_own_values_come_back()
    {
        Frames(1);
        Dash.TurboAutomatic();
        Frames(1);
        Assert.True(Physics.Nitro);
        Physics.MaxSpeed = 90f;           // changed elsewhere: does not last
        Dash.TurboAutomatic();
        Frames(1);
        Assert.False(Physics.Nitro);
        // The restored value is the one the car had at start, not the 90 written during nitro.
        Assert.Equal(150f, Physics.MaxSpeed);
    }

    [Fact]
    public void Slow_motion_twice_is_normal_time_again()
    {
        Dash.Yavasliyormu();
        Assert.Equal(0.5f, GameTime.Scale);
        Dash.Yavasliyormu();
        Assert.Equal(1f, GameTime.Scale);
        Assert.False(Dash.Yavaslasinmi);

        // This call sets the time scale directly and leaves the slow-motion flag alone, unlike the
        // toggle above.
        Dash.DursunmuZaman(true);
        Assert.Equal(0.5f, GameTime.Scale);
        Assert.False(Dash.Yavaslasinmi);
        Dash.DursunmuZaman(false);
        Assert.Equal(1f, GameTime.Scale);
    }

    [Theory]
    [InlineData(0f, 0, 1f)]
    [InlineData(1f, 0, 0f)]     // the same button again: off
    [InlineData(1f, 1, 2f)]     // another one switches straight to its mode
    [InlineData(2f, 2, 3f)]
    [InlineData(3f, 2, 0f)]
    [InlineData(2f, 3, 2f)]     // not a button: nothing
    [InlineData(2f, -1, 2f)]
    public void Indicator_buttons(float before, int count, float after)
    {
        Frames(1);
        Physics.IndicatorNexting = before;
        // Button n stands for mode n + 1. With mode 1 on, button 0 turns it off, while button 1
        // goes to mode 2 without passing through off.
        Dash.Indicatoring(count);
        Assert.Equal(after, Physics.IndicatorNexting);
    }

    [Fact]
    public void Reset_and_light_buttons_ask_the_car()
    {
        Frames(1);
        Dash.ResetCaring();
        Assert.True(Physics.resArt);
        Dash.FarlarYaniyorMu();
        Assert.True(Physics.HeadLing);
        Dash.FarlarYaniyorMu();
        Assert.False(Physics.HeadLing);
    }

    [Fact]
    public void Keys_press_the_buttons()
    {
        Frames(1);
        Hold = s => { s.SetKey(Key.C, true); s.SetKey(Key.N, true); s.SetKey(Key.D2, true); s.SetKey(Key.M, true); };
        Frames(1);
        Assert.Equal(1, Dash.Cameraying);
        Assert.True(Physics.Nitro);
        Assert.Equal(2f, Physics.IndicatorNexting);
        Assert.Equal(0.5f, GameTime.Scale);
        Frames(3);                         // held keys act once
        Assert.Equal(1, Dash.Cameraying);
        Hold = s => { s.SetKey(Key.C, false); s.SetKey(Key.N, false); s.SetKey(Key.D2, false); s.SetKey(Key.M, false); };
        Frames(1);
        Assert.False(Physics.Nitro);       // N released
        // Releasing M changes nothing, since slow motion toggles on the press, whereas nitro on N
        // lasts only while the key is down.
        Assert.Equal(0.5f, GameTime.Scale);
    }
}
