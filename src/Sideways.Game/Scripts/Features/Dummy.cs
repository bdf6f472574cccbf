using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// A traffic light: finds its lamp heads under its first child (each head holds red, yellow and green
/// lamps as children 0, 1 and 2) and runs them through green, yellow and red on a clock that counts
/// down at twice real time: 5 s green, 1 s yellow, 5 s red.
/// </summary>
public sealed class Dummy : Behaviour
{
    /// <summary>The red lamp of each head; only the length is set by the level, the lamps are found at creation.</summary>
    public Transform?[] Red = [];
    public Transform?[] Yellow = [];
    public Transform?[] Green = [];
    /// <summary>The light's countdown; its start value sets the phase.</summary>
    public float Timer;
    private SceneObject[] Redi = [];
    private SceneObject[] Yellowi = [];
    private SceneObject[] Greeni = [];
    private bool broken;

    public const float Cycle = 22f;

    protected override void OnCreate()
    {
        Redi = new SceneObject[Red.Length];
        Greeni = new SceneObject[Green.Length];
        Yellowi = new SceneObject[Yellow.Length];
        if (!Discover(Red, Redi, 0) || !Discover(Yellow, Yellowi, 1) || !Discover(Green, Greeni, 2)
            || Red.Length == 0 || Yellow.Length != Red.Length || Green.Length != Red.Length)
        {
            // A light whose lamps cannot be found stays dark instead of throwing every frame.
            broken = true;
            Log.Error($"Traffic light '{Name}' has a broken lamp structure (a group of heads, each with red, yellow and green lamps); it stays dark.");
        }
    }

    private bool Discover(Transform?[] lamps, SceneObject[] heads, int child)
    {
        if (Transform.ChildCount == 0) return lamps.Length == 0;
        var group = Transform.GetChild(0);
        for (int i = 0; i < lamps.Length; i++)
        {
            if (i >= group.ChildCount || group.GetChild(i).ChildCount < 3) return false;
            var head = group.GetChild(i);
            heads[i] = head.SceneObject;
            lamps[i] = head.GetChild(child);
        }
        return true;
    }

    protected override void OnStart()
    {
        if (broken) return;
        for (int i = 0; i < Red.Length; i++)
        {
            Red[i]!.SceneObject.SetActive(false);
            Green[i]!.SceneObject.SetActive(false);
            Yellow[i]!.SceneObject.SetActive(false);
        }
    }

    protected override void OnTick()
    {
        if (broken) return;
        Timer -= 2f * GameTime.Delta;
        if (Timer < 0f) { Timer = Cycle; return; }
        if (Timer > 0f && Timer < 10f)
        {
            if (!Red[0]!.SceneObject.ActiveSelf) Show(red: true, yellow: false, green: false);
        }
        else if (Timer > 10f && Timer < 12f)
        {
            if (!Yellow[0]!.SceneObject.ActiveSelf) Show(red: false, yellow: true, green: false);
        }
        else if (Timer > 12f && Timer < Cycle)
        {
            if (!Green[0]!.SceneObject.ActiveSelf) Show(red: false, yellow: false, green: true);
        }
    }

    private void Show(bool red, bool yellow, bool green)
    {
        for (int i = 0; i < Red.Length; i++) Red[i]!.SceneObject.SetActive(red);
        for (int i = 0; i < Yellow.Length; i++) Yellow[i]!.SceneObject.SetActive(yellow);
        for (int i = 0; i < Green.Length; i++) Green[i]!.SceneObject.SetActive(green);
    }
}
