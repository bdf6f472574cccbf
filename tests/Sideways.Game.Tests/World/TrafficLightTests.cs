using Sideways.Engine;

namespace Sideways.Game.Tests.World;

public sealed class TrafficLightTests : GameFixture
{
    public TrafficLightTests()
    {
        Log.ToConsole = false;
        Log.Clear();
    }

    /// <summary>A light with heads built as the level builds them: a group, each head holding red, yellow and green.</summary>
    private static Dummy Light(float timer, int heads = 2, int lampsPerHead = 3, int slots = -1)
    {
        // Built inactive and then switched on, as a level does: the light is created with its fields set.
        var light = new SceneObject("Signal");
        light.SetActive(false);
        var group = new SceneObject("Heads", light.Transform);
        for (int h = 0; h < heads; h++)
        {
            var head = new SceneObject("Head", group.Transform);
            string[] names = ["Red", "Yellow", "Green"];
            for (int l = 0; l < lampsPerHead; l++) new SceneObject(names[l], head.Transform);
        }
        var dummy = light.AddComponent<Dummy>();
        if (slots < 0) slots = heads;
        dummy.Red = new Transform[slots];
        dummy.Yellow = new Transform[slots];
        dummy.Green = new Transform[slots];
        dummy.Timer = timer;
        light.SetActive(true);
        return dummy;
    }

    private static string Shown(Dummy d)
    {
        string s = "";
        for (int i = 0; i < d.Red.Length; i++)
            s += (d.Red[i]!.SceneObject.ActiveSelf ? "R" : "") + (d.Yellow[i]!.SceneObject.ActiveSelf ? "Y" : "") + (d.Green[i]!.SceneObject.ActiveSelf ? "G" : "") + "|";
        return s;
    }

    [Theory]
    [InlineData(11f, "Y|Y|", 30, "R|R|")]       // yellow at once, red after half a second
    [InlineData(-1f, "|", 1, "G|G|")]           // dark in the first frame, green from the next
    [InlineData(22f, "G|G|", 299, "G|G|")]      // a full green of 5 s
    [InlineData(30f, "|", 230, "|")]            // above 22 it stays dark for (30 - 22) / 2 = 4 s
    public void Phase_follows_the_starting_timer(float timer, string first, int later, string then)
    {
        var light = Light(timer);
        Frames(1);
        Assert.Equal(first == "|" ? "||" : first, Shown(light));
        Frames(later);
        Assert.Equal(then == "|" ? "||" : then, Shown(light));
    }

    [Fact]
    public void A_cycle_is_five_green_one_yellow_five_red()
    {
        var light = Light(22f, heads: 1);
        var seen = new List<(string Shown, int Frames)>();
        for (int f = 0; f < 60 * 23; f++)
        {
            Frames(1);
            string s = Shown(light);
            if (seen.Count > 0 && seen[^1].Shown == s) seen[^1] = (s, seen[^1].Frames + 1);
            else seen.Add((s, 1));
        }
        Assert.Equal(["G|", "Y|", "R|", "G|", "Y|", "R|", "G|"], seen.Select(s => s.Shown));
        Assert.InRange(seen[1].Frames, 59, 61);
        Assert.InRange(seen[2].Frames, 299, 301);
        Assert.InRange(seen[3].Frames, 299, 301);
    }

    [Theory]
    [InlineData(2, 0)]      // heads with only red and yellow
    [InlineData(3, 1)]      // more lamp slots than heads
    public void A_broken_lamp_structure_logs_one_error_and_stays_dark(int lampsPerHead, int extraSlots)
    {
        var light = Light(22f, heads: 2, lampsPerHead: lampsPerHead, slots: 2 + extraSlots);
        var group = light.Transform.GetChild(0);
        Frames(120);
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("'Signal'"));
        for (int h = 0; h < group.ChildCount; h++)
            for (int l = 0; l < group.GetChild(h).ChildCount; l++)
                Assert.True(group.GetChild(h).GetChild(l).SceneObject.ActiveSelf, "lamps are left as they were");
    }
}
