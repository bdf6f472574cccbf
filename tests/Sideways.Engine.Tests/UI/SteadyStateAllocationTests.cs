/*
 * Measures that a busy canvas allocates no managed memory per frame once warmed up, first idle and
 * then during a drag. A behaviour rewrites 40 labels and a gauge on each tick while the other
 * widgets sit beside them. Allocation counters are read around the frame loops, and assertions
 * wait until both measurements are done so that they add nothing.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Engine.Tests.UI;

public sealed class SteadyStateAllocationTests : UiFixture
{
    /// <summary>A HUD that rewrites every label each frame with values that do not change what is shown.</summary>
    private sealed class Hud : Behaviour
    {
        public readonly List<Label> Labels = new();
        /// <summary>
        /// Must be set before the first frame, because OnTick uses it without a null check.
        /// </summary>
        public Image? Gauge;
        public float Speed = 52.4f;

        protected internal override void OnTick()
        {
            for (int i = 0; i < Labels.Count; i++)
            {
                // Splits the labels among plain, grouped, prefixed percent and fixed text, so all
                // four ways of setting a label run in one tick.
                switch (i % 4)
                {
                    case 0: Labels[i].SetNumber(Speed, "000"); break;
                    case 1: Labels[i].SetNumber(12345, "$0,000"); break;
                    case 2: Labels[i].SetNumber(0.453, "%000", "Loading "); break;
                    default: Labels[i].Text = "Drift!"; break;
                }
            }
            // About 300 ticks add 0.03 in all, far from the 52.5 at which the text would turn to
            // 053.
            Speed += 0.0001f; // moves, but still shows 052
            Gauge!.FillAmount = 0.5f;
        }
    }

    [Fact]
    public void A_canvas_of_widgets_with_unchanged_labels_allocates_nothing_per_frame()
    {
        var panel = UiFactory.Panel(Canvas, "Dash", Vector2.Zero, new Vector2(1200, 700));
        var hud = panel.SceneObject.AddComponent<Hud>();
        for (int i = 0; i < 40; i++)
            hud.Labels.Add(UiFactory.Label(panel, "L" + i, "", new Vector2(-500 + (i % 8) * 120, 250 - (i / 8) * 50), new Vector2(110, 40)));
        hud.Gauge = UiFactory.Gauge(panel, "Nitro", new Vector2(0, -300), new Vector2(300, 24));
        var slider = UiFactory.Slider(panel, "Volume", new Vector2(-300, -200), new Vector2(300, 20));
        UiFactory.Dropdown(panel, "Grip", new Vector2(300, -200), new Vector2(200, 40), null, "0", "1", "2");
        var view = UiFactory.ScrollView(panel, "List", new Vector2(400, 0), new Vector2(300, 200), null, new Vector2(280, 600));
        for (int i = 0; i < 6; i++) UiFactory.Button(view.Content!, "Item" + i, "Item", new Vector2(0, -i * 100), new Vector2(260, 90), new Vector2(0.5f, 1f));
        var relay = UiFactory.Image(panel, "Wheel", Color.White, new Vector2(-450, -200), new Vector2(150, 150)).SceneObject.AddComponent<PointerEvents>();
        float turned = 0f;
        // The sum proves that drags were delivered; without it, zero allocation could just mean
        // that nothing happened.
        relay.Drag += d => turned += d.Delta.X;
        UiNavigator.Focus(slider);

        Frame(120); // warm up: first texts, lazy lookups, JIT
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frame(120);
        long idle = GC.GetAllocatedBytesForCurrentThread() - before;

        // Steering: a finger held on the wheel relay moving every frame.
        PointerDown(190, 160);
        // One drag step before the counter is read keeps first-time costs of dragging out of the
        // measurement.
        PointerMove(191, 160);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            // x runs from 192 to 251 and y alternates between 160 and 161, so the pointer moves in
            // each frame and stays on the wheel.
            MoveMouse(192 + i, 160 + (i & 1));
            Frame();
        }
        long dragging = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("052", hud.Labels[0].Text);
        Assert.True(turned > 0f);
        Assert.Equal(0, idle);
        Assert.Equal(0, dragging);
    }
}
