/*
 * Checks the life of scene objects and their components: activation, creation, start, ticking,
 * lookup, copying from templates and destruction. Journal writes the hooks it receives into one
 * static list, so a test can build a small hierarchy, step the loop and compare the lines to see
 * what ran and in which order. Marker gives the lookup tests something to find. Both helpers also
 * serve the scene loading tests, and a test class that reads the list must clear it first.
 */
using System.Numerics;

namespace Sideways.Engine.Tests.Core;

/// <summary>Writes every hook it receives, with its object's name, into one shared journal.</summary>
internal sealed class Journal : Behaviour
{
    public static readonly List<string> Lines = new();
    /// <summary>
    /// Printed by the creation line, which shows whether a builder had set its fields before
    /// OnCreate ran: "create Spark 7" rather than "create Spark 0".
    /// </summary>
    public int Value;
    /// <summary>
    /// Counted per instance, so a test can still compare it after the object is destroyed.
    /// </summary>
    public int Ticks;

    private string Me => Name;
    protected internal override void OnCreate() => Lines.Add($"create {Me} {Value}");
    protected internal override void OnStart() => Lines.Add($"start {Me}");
    protected internal override void OnPhysicsStep() => Lines.Add($"physics {Me}");
    protected internal override void OnTick() { Ticks++; Lines.Add($"tick {Me}"); }
    /// <summary>
    /// Reads the name during destruction, so an object's name has to remain readable at that point.
    /// </summary>
    protected internal override void OnDestroyed() => Lines.Add($"destroyed {Me}");
}

/// <summary>
/// A plain Component without hooks, so it leaves no lines in the journal.
/// </summary>
internal sealed class Marker : Component { }

public sealed class SceneObjectTests : EngineTest
{
    public SceneObjectTests() => Journal.Lines.Clear();

    [Fact]
    public void Structure_version_moves_with_every_change_a_children_query_can_see()
    {
        // Callers keep a gathered list while the number stands still; a change it missed would leave them stale.
        var car = new SceneObject("car");
        var wheel = new SceneObject("wheel", car.Transform);
        var found = new List<Marker>();
        int seen = SceneObject.StructureVersion;
        // Takes the new number as the baseline after each change, so every change must move it by
        // itself and cannot pass on the strength of an earlier one.
        void Changes(Action change, string what)
        {
            change();
            Assert.True(SceneObject.StructureVersion != seen, what);
            seen = SceneObject.StructureVersion;
        }
        Changes(() => wheel.AddComponent<Marker>(), "a component added");
        Changes(() => wheel.SetActive(false), "an object switched off");
        Changes(() => wheel.SetActive(true), "an object switched on");
        SceneObject? spare = null;
        Changes(() => (spare = new SceneObject("spare", car.Transform)).AddComponent<Marker>(), "a child made");
        Changes(() => wheel.Transform.SetParent(null), "an object moved out");
        Changes(() => wheel.Transform.SetParent(car.Transform), "an object moved in");
        Changes(() => SceneObject.Destroy(wheel.GetComponent<Marker>()), "a component removed");
        Changes(() => SceneObject.Destroy(spare), "an object destroyed");

        // Moving or turning, or switching to the state it has, changes nothing a query finds.
        wheel.Transform.Position = new Vector3(1, 2, 3);
        wheel.Transform.Rotation = MathX.Euler(0, 30, 0);
        wheel.SetActive(true);
        Assert.Equal(seen, SceneObject.StructureVersion);
        car.GetComponentsInChildren(found);
        // The wheel is still a child but lost its Marker, and the spare was destroyed with its
        // own, so nothing is left to find.
        Assert.Empty(found);
    }

    [Fact]
    public void Active_flags_of_self_and_hierarchy()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.Transform);
        root.SetActive(false);
        Assert.False(root.ActiveSelf);
        // ActiveSelf is the object's own switch and ignores its parents; ActiveInHierarchy also
        // needs the parents to be active. That is why switching the root back on restores the
        // child without touching it.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        root.SetActive(true);
        Assert.True(child.ActiveInHierarchy);

        // Moving an active object under an inactive parent deactivates it in the hierarchy.
        var off = new SceneObject("off");
        off.SetActive(false);
        child.Transform.SetParent(off.Transform);
        Assert.False(child.ActiveInHierarchy);
    }

    [Fact]
    public void Creation_waits_for_first_activation_and_start_comes_before_the_first_step_or_tick()
    {
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("kid", parent.Transform);
        var j = child.AddComponent<Journal>();
        Frames(3);
        Assert.Empty(Journal.Lines);

        parent.SetActive(true);
        // Creation runs inside SetActive, before the next frame, while start waits for the loop.
        Assert.Equal(["create kid 0"], Journal.Lines);
        Frames(2);
        Assert.Equal(["create kid 0", "start kid"], Journal.Lines.GetRange(0, 2));
        // Two frames add 0.033 s, more than one physics step of 0.02 s, so at least one step must
        // have run.
        Assert.Contains("physics kid", Journal.Lines);
        Assert.Equal(2, j.Ticks);

        // Deactivating and reactivating neither creates nor starts again, and an inactive object gets no hooks.
        parent.SetActive(false);
        Frames(2);
        parent.SetActive(true);
        Frames(1);
        // This form of Single passes when exactly one line equals the text, so a second creation
        // would fail it.
        Assert.Single(Journal.Lines, "create kid 0");
        Assert.Single(Journal.Lines, "start kid");
        // Two ticks from before, none while inactive and one after switching back on.
        Assert.Equal(3, j.Ticks);

        // A disabled behaviour is skipped but keeps its state.
        j.Enabled = false;
        Frames(2);
        Assert.Equal(3, j.Ticks);
    }

    [Fact]
    public void A_behaviour_added_at_run_time_starts_before_its_first_physics_step()
    {
        Frames(1); // the accumulator now holds 1/60 s, so the next frame steps physics
        new SceneObject("late").AddComponent<Journal>();
        Frames(1);
        // If start ran only ahead of the tick pass, "physics late" would come before "start late"
        // here.
        Assert.Equal(["create late 0", "start late", "physics late", "tick late"], Journal.Lines);
    }

    [Fact]
    public void Find_by_name_and_tag_sees_only_live_active_objects()
    {
        var car = new SceneObject("Car") { Tag = "Player" };
        var hidden = new SceneObject("Hidden") { Tag = "Player" };
        hidden.SetActive(false);
        var under = new SceneObject("Wheel", car.Transform) { Tag = "Wheel" };

        Assert.Same(car, SceneObject.Find("Car"));
        Assert.Same(under, SceneObject.Find("Wheel"));
        Assert.Null(SceneObject.Find("Hidden"));
        Assert.Null(SceneObject.Find("Nobody"));
        Assert.Same(car, SceneObject.FindWithTag("Player"));
        // Two objects carry the tag, but the hidden one is inactive and must not be counted.
        Assert.Single(SceneObject.FindAllWithTag("Player"));

        // Changing the tag must take effect on the very next lookup, with no frame in between.
        car.Tag = "Other";
        Assert.Null(SceneObject.FindWithTag("Player"));
        hidden.SetActive(true);
        Assert.Same(hidden, SceneObject.FindWithTag("Player"));

        SceneObject.Destroy(hidden);
        Assert.Null(SceneObject.FindWithTag("Player"));
        Assert.Null(SceneObject.Find("Hidden"));
    }

    [Fact]
    public void Components_are_found_on_descendants_and_ancestors()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root.Transform);
        var leaf = new SceneObject("leaf", mid.Transform);
        var marker = leaf.AddComponent<Marker>();
        var top = root.AddComponent<Journal>();

        Assert.Same(marker, root.GetComponentInChildren<Marker>());
        Assert.Same(top, leaf.GetComponentInParent<Journal>());
        Assert.Null(leaf.GetComponent<Journal>());

        mid.SetActive(false);
        // The leaf's own switch is still on; it is skipped because its parent is inactive.
        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.Same(marker, root.GetComponentInChildren<Marker>(includeInactive: true));

        SceneObject.Destroy(marker);
        Assert.Null(root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.True(marker == null);
    }

    [Fact]
    public void Instantiate_builds_from_the_template_at_a_pose_and_creates_after_the_builder_set_fields()
    {
        Templates.Register("Spark", () =>
        {
            var o = new SceneObject("Spark");
            new SceneObject("Glow", o.Transform).AddComponent<Marker>();
            // Value is set after AddComponent returns, so the 7 in the creation line shows that
            // OnCreate waits until the builder is done.
            o.AddComponent<Journal>().Value = 7;
            return o;
        });
        var rot = MathX.Euler(0, 90, 0);
        var a = SceneObject.Instantiate("Spark", new Vector3(1, 2, 3), rot);
        Assert.Equal(["create Spark 7"], Journal.Lines);
        Near(new Vector3(1, 2, 3), a.Transform.Position);
        SameRotation(rot, a.Transform.Rotation);
        Assert.Equal("Spark", a.TemplateName);

        // A copy is rebuilt from the same template, not cloned from the object's current state.
        a.GetComponent<Journal>()!.Value = 99;
        var parent = new SceneObject("holder");
        var b = SceneObject.Instantiate(a, parent.Transform);
        Assert.Equal(7, b.GetComponent<Journal>()!.Value);
        Assert.Same(parent.Transform, b.Transform.Parent);
        Assert.NotNull(b.GetComponentInChildren<Marker>());

        Assert.Throws<KeyNotFoundException>(() => SceneObject.Instantiate("Nope"));
        // The holder was made with new, so there is no template to rebuild it from. An unknown
        // template name fails with a different exception type.
        Assert.Throws<InvalidOperationException>(() => SceneObject.Instantiate(parent));
    }

    [Fact]
    public void Destroyed_objects_read_as_missing_and_get_no_more_hooks()
    {
        var car = new SceneObject("car");
        var wheel = new SceneObject("wheel", car.Transform);
        var j = car.AddComponent<Journal>();
        var w = wheel.AddComponent<Journal>();
        Frames(2);
        int ticks = j.Ticks;

        SceneObject.Destroy(car);
        // The variable still holds the object; the engine's == makes a destroyed one equal to
        // null. Assert.Null would look at the reference itself and fail, so these checks use the
        // operator.
        Assert.True(car == null);
        Assert.True(wheel == null);
        Assert.True(j == null);
        // Relies on the component's conversion to bool, which gives false once it is destroyed.
        Assert.False(w);
        Assert.True(car!.IsDestroyed);
        Assert.Contains("destroyed wheel", Journal.Lines);
        Frames(3);
        Assert.Equal(ticks, j!.Ticks);

        // Two missing references compare equal, a live one differs from both.
        SceneObject? none = null;
        Assert.True(car == none);
        Assert.True(new SceneObject("live") != car);
        SceneObject.Destroy(car); // twice is harmless
    }

    [Fact]
    public void Destroy_after_a_delay_waits_in_game_time()
    {
        var smoke = new SceneObject("smoke");
        smoke.AddComponent<Journal>();
        SceneObject.Destroy(smoke, 0.5f);
        // 29 frames come to 0.483 s and 31 to 0.517 s, on either side of the 0.5 s delay. Frame 30
        // is not checked, as a float sum may land just under or over it.
        Frames(29);
        Assert.True(smoke != null);
        Frames(2);
        Assert.True(smoke == null);

        // Paused game time holds the destruction back.
        var held = new SceneObject("held");
        SceneObject.Destroy(held, 0.1f);
        GameTime.Scale = 0f;
        // At normal scale these frames would be 0.5 s, five times the delay. After the pause, 7
        // frames give 0.117 s, just past 0.1.
        Frames(30);
        Assert.True(held != null);
        GameTime.Scale = 1f;
        Frames(7);
        Assert.True(held == null);
    }

    [Fact]
    public void Keep_alive_objects_survive_scene_loads_and_the_rest_is_destroyed()
    {
        SceneManager.Register("One", _ => new SceneObject("local").AddComponent<Journal>());
        SceneManager.Register("Two", _ => new SceneObject("fresh"));
        SceneManager.LoadNow("One");
        var admob = new SceneObject("Admob");
        admob.AddComponent<Journal>();
        var banner = new SceneObject("Banner", admob.Transform);
        SceneObject.KeepAlive(banner); // a child keeps its whole root alive
        // Fetched before the load, because afterwards Find could not return it and there would be
        // no reference to test as destroyed.
        var local = SceneObject.Find("local")!;

        SceneManager.LoadNow("Two");
        Assert.Equal("Two", SceneManager.ActiveName);
        Assert.True(local == null);
        Assert.True(admob != null);
        Assert.Same(admob, SceneObject.Find("Admob"));
        Assert.Same(banner, SceneObject.Find("Banner"));
        Assert.NotNull(SceneObject.Find("fresh"));
        Frames(2);
        Assert.Contains("tick Admob", Journal.Lines);

        // A child made later under the kept object belongs to the keep-alive set as well.
        var late = new SceneObject("LateChild", admob.Transform);
        SceneManager.LoadNow("One");
        Assert.True(late != null);
        Assert.Same(late, SceneObject.Find("LateChild"));
    }
}

internal sealed class HidesItself : Behaviour
{
    /// <summary>
    /// SceneObject is the component's own object here, not the type. The call switches it off while
    /// its activation is still under way.
    /// </summary>
    protected internal override void OnCreate() => SceneObject.SetActive(false);
}

public sealed class ActivationOrderTests : EngineTest
{
    [Fact]
    public void A_creation_hook_that_hides_its_object_holds_back_the_other_behaviours_there()
    {
        Journal.Lines.Clear();
        Templates.Register("Panel", () =>
        {
            var o = new SceneObject("Panel");
            // Added ahead of Journal so that its hook hides the panel while Journal's creation is
            // still waiting.
            o.AddComponent<HidesItself>();
            o.AddComponent<Journal>();
            return o;
        });
        var panel = SceneObject.Instantiate("Panel");
        Assert.False(panel.ActiveSelf);
        Assert.Empty(Journal.Lines);
        panel.SetActive(true);
        // The held creation runs on this activation. HidesItself must not be created again, as it
        // would hide the panel once more and hold Journal back again.
        Assert.Equal(["create Panel 0"], Journal.Lines);
    }
}
