/*
 * Runs the dashboard in the real City scene instead of a hand-built one, to check that the scene
 * supplies what the dashboard indexes and looks up. The constructor sets preferences, registers
 * the content, loads the scene and runs two frames before it finds the dashboard by tag. The tests
 * then check the wiring, the camera key, the distance of the cinematic views and the named
 * buttons.
 */
using Sideways.Engine;
using Sideways.Game.Content;

namespace Sideways.Game.Tests.Dashboard;

public sealed class CityDashboardTests : GameFixture
{
    private readonly DashboardDisplay dash;

    public CityDashboardTests()
    {
        // Fresh preferences go in before the scene loads, so nothing saved by another test reaches
        // its start code.
        Services.Prefs = new Prefs();
        Services.Prefs.SetInt("Language", 1); // English, as the launch scene writes it on an English desktop
        GameContent.Register();
        Assert.True(SceneManager.LoadNow("City"));
        Frames(2);
        dash = SceneObject.FindWithTag("Features")!.GetComponent<DashboardDisplay>()!;
    }

    [Fact]
    public void City_has_every_camera_in_place()
    {
        var car = SceneObject.FindWithTag("Player")!;
        Assert.Same(car.GetComponent<CarPhysics>(), dash.Player);
        Assert.Equal(6, dash.Kameralar.Length);
        // The camera label shows the object's name, so two equal names would make a switch
        // invisible to the player.
        Assert.Equal(dash.Kameralar.Length, dash.Kameralar.Select(c => c.Name).Distinct().Count());
        Assert.All(dash.Kameralar.Take(3), c => Assert.NotNull(c.GetComponent<CameraPhysics>()));
        Assert.Same(SceneObject.FindWithTag("Interior")!.Transform.Parent, dash.Kameralar[3].Transform.Parent);
        Assert.Same(car.Transform, dash.Kameralar[5].Transform.Parent);
        // Index 10 is the point that rides with the car, so the list needs at least eleven
        // entries.
        Assert.True(dash.Actioning.Length >= 11);
        Assert.Same(car.Transform, dash.Actioning[10].Transform.Parent);
        Assert.True(dash.Randomation.Length >= 5);
        Assert.Equal(6, dash.WheelsPhysics!.Options.Count);
        Assert.Equal(dash.Kameralar[0].Name, dash.TextingKamera!.Text);
    }

    [Fact]
    public void C_key_moves_on_exactly_one_camera()
    {
        Hold = s => s.SetKey(Key.C, true);
        // The key stays down for both frames, yet the index moves once; the second frame also
        // gives the requested switch time to happen.
        Frames(2);
        Assert.Equal(1, dash.Cameraying);
        Assert.Equal([false, true, false, false, false, false], dash.Kameralar.Select(c => c.ActiveSelf));
        Assert.Equal(dash.Kameralar[1].Name, dash.TextingKamera!.Text);
    }

    [Fact]
    public void Cinematic_views_frame_the_car()
    {
        Frames(60);                              // the car is placed on the start point at 0.5 s
        var car = SceneObject.FindWithTag("Player")!.Transform;
        foreach (var view in dash.Randomation)
        {
            float d = System.Numerics.Vector3.Distance(view.Transform.Position, car.Position);
            // The lower bound catches a view inside the car, the upper one a view left behind when
            // the car was placed.
            Assert.InRange(d, 1f, 10f);
        }
    }

    [Fact]
    public void Buttons_are_clickable_by_name()
    {
        foreach (var name in new[] { "Camera Button", "Nitro Latch Button", "Left Indicator", "Reset Button", "Slow Motion Button", "Lights Button" })
            SceneObject.Find(name)!.GetComponent<Button>()!.Click();
        // No frame runs between the clicks and these checks, so each handler must act within the
        // click itself.
        Assert.Equal(1, dash.Cameraying);
        Assert.True(dash.Player!.Nitro);
        Assert.Equal(1f, dash.Player.IndicatorNexting);
        Assert.True(dash.Player.resArt);
        Assert.Equal(0.5f, GameTime.Scale);
        Assert.True(dash.Player.HeadLing);
    }
}
