using Sideways.Engine;

namespace Sideways.Engine.Tests.Physics;

public sealed class FrictionCurveTests
{
    [Theory]
    // extremum slip, value, asymptote slip, value, stiffness, slip, expected
    [InlineData(0.2f, 1f, 0.8f, 0.5f, 1f, 0f, 0f)]          // no slip, no force
    [InlineData(0.2f, 1f, 0.8f, 0.5f, 1f, 0.2f, 1f)]        // the extremum
    [InlineData(0.2f, 1f, 0.8f, 0.5f, 1f, 0.1f, 0.75f)]     // half way up: u(2 - u) at u = 0.5
    [InlineData(0.2f, 1f, 0.8f, 0.5f, 1f, 0.5f, 0.75f)]     // middle of the fall: half way between the values
    [InlineData(0.2f, 1f, 0.8f, 0.5f, 1f, 0.8f, 0.5f)]      // the asymptote
    [InlineData(0.2f, 1f, 0.8f, 0.5f, 1f, 5f, 0.5f)]        // beyond it the value holds
    [InlineData(0.2f, 1f, 0.8f, 0.5f, 1f, -0.1f, -0.75f)]   // signed by the slip
    [InlineData(0.2f, 1f, 0.8f, 0.5f, 2.5f, 0.2f, 2.5f)]    // stiffness scales the whole curve
    [InlineData(1.1f, 3f, 1f, 2f, 1f, 2.2f, 2f)]            // asymptote slip not above the extremum: asymptote value from twice the extremum
    [InlineData(1.1f, 3f, 1f, 2f, 1f, 1.65f, 2.5f)]         // ... reached smoothly, halfway at one and a half
    [InlineData(1.1f, 3f, 1f, 2f, 1f, 1.1f, 3f)]
    [InlineData(1e-9f, 1f, 0.8f, 0.5f, 1f, 1e-10f, 0.19f)]  // a tiny extremum slip stays finite
    [InlineData(0f, 1f, 0.8f, 0.5f, 1f, 0f, 0f)]            // an extremum slip of 0 divides by nothing
    [InlineData(0f, 1f, 0.8f, 0.5f, 1f, 0.4f, 0.75f)]
    [InlineData(0.2f, 1f, 0.8f, 0.5f, 0f, 0.3f, 0f)]        // no stiffness, no grip
    public void The_two_piece_curve_gives_these_values(float es, float ev, float @as, float av, float stiffness, float slip, float expected)
    {
        var curve = new WheelFrictionCurve(es, ev, @as, av, stiffness);
        float f = curve.Evaluate(slip);
        Assert.True(float.IsFinite(f));
        Assert.Equal(expected, f, 2);
    }

    [Fact]
    public void Non_finite_slips_give_finite_forces()
    {
        var curve = new WheelFrictionCurve(0.2f, 1f, 0.8f, 0.5f, 1f);
        Assert.Equal(0f, curve.Evaluate(float.NaN));
        Assert.Equal(0.5f, curve.Evaluate(float.PositiveInfinity));
        Assert.Equal(-0.5f, curve.Evaluate(float.NegativeInfinity));
    }
}
