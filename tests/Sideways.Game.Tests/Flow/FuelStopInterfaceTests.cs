/*
 * Checks the in-race interface in City against the fuel supply. One class drops the fuel, waits
 * for the exit to appear and closes the panel, comparing the drawn widgets under the "Features"
 * object at each stage; the other switches the network on and watches for the gauge.
 */
using Sideways.Engine;
using Sideways.Game.Content;
using Sideways.Game.Scripts.Features.Ads;

namespace Sideways.Game.Tests.Flow;

/// <summary>A fuel stop hides the whole in-race interface behind its panel and gives it back with "Drive On".</summary>
public sealed class FuelStopInterfaceTests : FlowFixture
{
    /// <summary>The names of the drawn widgets that belong to the in-race interface.</summary>
    private static List<string> DrawnInterface()
    {
        // Refreshed first so that the list reflects the present state. With no "Features" object
        // the result is empty.
        UiSystem.Refresh();
        var features = SceneObject.FindWithTag("Features")?.Transform;
        var all = UiSystem.DrawList;
        var found = new List<string>();
        foreach (var g in all)
            if (features is not null && (g.Transform == features || g.Transform.IsChildOf(features))) found.Add(g.Name);
        return found;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Nothing_of_the_interface_shows_over_the_fuel_panel_and_Drive_On_brings_it_back(bool touch)
    {
        // Registers the scenes again with the touch choice under test, since the base constructor
        // did so without one.
        GameContent.Register(touch);
        Services.Prefs.SetInt("Language", 1);
        // The fixture starts offline, where there is no fuel count.
        Services.App.ReachabilityOverride = true;
        Assert.True(SceneManager.LoadNow("City"));
        Frames(5);
        var features = SceneObject.FindWithTag("Features")!;
        var before = DrawnInterface();
        Assert.NotEmpty(before);
        var wheel = features.Transform.FindDescendant("ButtonUI")!.SceneObject;
        Assert.Equal(touch, wheel.ActiveInHierarchy); // scheme 0, the buttons, on a fresh store

        var showing = SceneObject.Find("Admob")!.GetComponent<Showing>()!;
        showing.SetFuel(4.5f);
        Frames(3);
        Assert.True(showing.Advertisement!.ActiveSelf);
        Assert.Empty(DrawnInterface());
        // The exit appears only after a while; the bound of 1200 frames keeps a failure from
        // looping for ever.
        for (int i = 0; i < 1200 && !showing.Exit!.ActiveSelf; i++) Frames(1);
        Assert.Empty(DrawnInterface());

        showing.ClosePanelling();
        Frames(2);
        Assert.Equal(before.Count, DrawnInterface().Count);
        Assert.Equal(touch, wheel.ActiveInHierarchy);
    }
}

public sealed class FuelGaugeNetworkTests : FlowFixture
{
    [Fact]
    public void The_fuel_gauge_shows_only_while_there_is_a_fuel_count()
    {
        Services.Prefs.SetInt("Language", 1);
        Services.App.ReachabilityOverride = false;
        Assert.True(SceneManager.LoadNow("City"));
        Frames(3);
        Assert.Null(SceneObject.Find("Fuel Gauge Panel")); // offline: no fuel count, no gauge
        // Changed while the scene runs: the gauge must appear within two frames, without a reload.
        Services.App.ReachabilityOverride = true;
        Frames(2);
        Assert.NotNull(SceneObject.Find("Fuel Gauge Panel"));
        Assert.NotNull(SceneObject.FindWithTag("Fueling"));
    }
}
