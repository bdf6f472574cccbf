/*
 * Loads the gallery scene on a headless loop and checks that keyboard focus gets to each button
 * and that a long run stays free of errors and leftovers. The constructor installs an input hook
 * that presses whatever key is in the pending field, then loads the scene and runs one frame. Tap
 * drives that field, and the navigation test uses it to search the focus graph.
 */
using Sideways.Engine;
using Sideways.Game.Content;

namespace Sideways.Game.Tests.Content;

public sealed class GalleryTests : IDisposable
{
    private readonly GameLoop loop = new(new HeadlessBackend());
    private Key pending = Key.None;

    public GalleryTests()
    {
        GameFixture.Fresh();
        Log.ToConsole = false;
        Log.Clear();
        loop.InputHook = () =>
        {
            if (pending != Key.None) Input.State.SetKey(pending, true);
        };
        GameContent.Register();
        Assert.True(SceneManager.LoadNow(GalleryScene.Name));
        loop.Frame();
    }

    public void Dispose() => GameFixture.Fresh();

    /// <summary>
    /// Presses the key for one frame and releases it for another, so repeated taps count as
    /// separate presses. The release is written directly because the hook only ever sets keys down.
    /// </summary>
    private void Tap(Key key)
    {
        pending = key;
        loop.Frame();
        pending = Key.None;
        Input.State.SetKey(key, false);
        loop.Frame();
    }

    [Fact]
    public void Keyboard_focus_reaches_every_button_of_the_gallery()
    {
        var buttons = new List<Button>();
        SceneManager.FindAll(buttons);
        // Buttons scrolled out of the list are hidden until the list moves; navigation reveals them as it goes.
        Assert.True(buttons.Count >= 25, $"only {buttons.Count} buttons");

        // Walk the navigation graph: from each reached control try all four directions.
        var reached = new HashSet<Component>();
        // Breadth-first search: a control is queued the first time it is reached, so the walk ends
        // even though focus can go round in circles.
        var queue = new Queue<Component>();
        Tap(Key.Down);
        Assert.NotNull(UiNavigator.Focused);
        reached.Add(UiNavigator.Focused!);
        queue.Enqueue(UiNavigator.Focused!);
        while (queue.Count > 0)
        {
            var from = queue.Dequeue();
            foreach (var key in new[] { Key.Up, Key.Down, Key.Left, Key.Right })
            {
                // The previous tap may have moved the focus, so it is put back before each
                // direction is tried.
                UiNavigator.Focus(from);
                Tap(key);
                if (UiNavigator.Focused is { } to && reached.Add(to)) queue.Enqueue(to);
            }
        }
        var missed = buttons.Where(b => !reached.Contains(b)).Select(b => b.Name).ToList();
        Assert.True(missed.Count == 0, "not reachable: " + string.Join(", ", missed));
    }

    [Fact]
    public void The_gallery_runs_without_errors_and_spark_copies_do_not_pile_up()
    {
        for (int i = 0; i < 60 * 20; i++) loop.Frame();
        Assert.Equal(0, Log.ErrorCount);
        int sparks = 0;
        var roots = new List<SceneObject>();
        SceneManager.Active.GetRootObjects(roots);
        // Only root objects are counted, which leaves out sparks mounted under a parent. At least
        // one copy must exist, or the limit would prove nothing.
        foreach (var r in roots) if (r.TemplateName == EffectTemplates.Sparks) sparks++;
        Assert.InRange(sparks, 1, 4);
    }
}
