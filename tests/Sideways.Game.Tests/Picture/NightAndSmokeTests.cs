/*
 * Checks two visual effects against the state that drives them: glowing windows at night and tyre
 * smoke during a handbrake drift. The window test first compares the generated texture with
 * NightWindows.IsLit, then loads the night and day versions of the city and inspects their facade
 * materials. The smoke test records the emitter's values before driving, holds keys through Hold
 * while frames run, and compares them during and after the drift. Both register the game content
 * themselves before loading a scene.
 */
using Sideways.Engine;
using Sideways.Game.Content;

namespace Sideways.Game.Tests.Picture;

/// <summary>The night street's lit windows, and the tyre smoke that thickens on a handbrake drift.</summary>
public sealed class NightAndSmokeTests : GameFixture
{
    [Fact]
    public void At_night_a_stable_share_of_windows_glows_on_every_facade()
    {
        int lit = 0;
        for (int x = 0; x < NightWindows.Columns; x++)
            for (int y = 0; y < NightWindows.Rows; y++)
                if (NightWindows.IsLit(x, y)) lit++;
        float share = lit / (float)(NightWindows.Columns * NightWindows.Rows);
        Assert.InRange(share, 0.2f, 0.5f);

        // The texture marks exactly the lit windows' panes as glowing (alpha below 1).
        var tex = NightWindows.Texture;
        // The texture is a grid of equal cells, one per window, so this is the size of one cell in
        // pixels.
        int w = tex.Width / NightWindows.Columns, h = tex.Height / NightWindows.Rows;
        for (int x = 0; x < NightWindows.Columns; x++)
            for (int y = 0; y < NightWindows.Rows; y++)
            {
                // Samples a point inside the pane, halfway across and 45 percent up the cell. The
                // multiplication comes before the division because 45 / 100 in whole numbers is 0.
                var pane = tex.GetPixel(x * w + w / 2, y * h + h * 45 / 100);
                Assert.Equal(NightWindows.IsLit(x, y), pane.A < 0.9f);
            }

        GameContent.Register();
        Assert.True(SceneManager.LoadNow("City Night"));
        // Renderers can share a material, so duplicates are dropped. The NotEmpty check keeps the
        // test from passing without having found a facade.
        var facades = SceneObject.Find("City")!.GetComponentsInChildren<MeshRenderer>()
            .Select(r => r.SharedMaterial).Where(m => m.Name == "facades").Distinct().ToList();
        Assert.NotEmpty(facades);
        Assert.All(facades, m => { Assert.Same(NightWindows.Texture, m.Texture); Assert.True(m.TextureGlow > 0f); });

        // By day the same facades do not glow.
        Assert.True(SceneManager.LoadNow("City"));
        Assert.All(SceneObject.Find("City")!.GetComponentsInChildren<MeshRenderer>().Select(r => r.SharedMaterial).Where(m => m.Name == "facades"),
            m => Assert.Equal(0f, m.TextureGlow));
    }

    [Fact]
    public void A_handbrake_drift_thickens_the_tyre_smoke_and_letting_go_restores_it()
    {
        GameContent.Register();
        Assert.True(SceneManager.LoadNow("TestTrack"));
        Frames(40);
        var car = SceneObject.FindWithTag("Player")!.GetComponent<CarPhysics>()!;
        var density = car.GetComponent<TyreSmokeDensity>()!;
        var smoke = car.SkidingSmoker[0];
        // Read before any key is held, so these are the preset values that the smoke must leave
        // during the drift and return to afterwards.
        float rate = smoke.EmissionRate, alpha = smoke.StartColor.A, size = smoke.StartSize;

        Hold = st => st.SetKey(Key.W, true);
        // Two seconds of throttle build up the speed, which must exceed DriftSpeed for the
        // handbrake to count as a drift.
        Frames(120);
        Assert.Equal(rate, smoke.EmissionRate); // driving on without the handbrake keeps the preset
        Hold = st => { st.SetKey(Key.W, true); st.SetKey(Key.Space, true); };
        Frames(3);
        Assert.True(car.Handbrake && car.Mph > density.DriftSpeed);
        Assert.True(smoke.EmissionRate > rate * 1.5f);
        Assert.True(smoke.StartColor.A > alpha && smoke.StartSize > size);

        // Space is released explicitly, as Press does, because leaving it out of the hook would
        // not set the key to up. Throttle stays on, so the handbrake is the only change.
        Hold = st => { st.SetKey(Key.W, true); st.SetKey(Key.Space, false); };
        Frames(3);
        Assert.False(car.Handbrake);
        Assert.Equal(rate, smoke.EmissionRate);
        Assert.Equal(alpha, smoke.StartColor.A);
    }
}
