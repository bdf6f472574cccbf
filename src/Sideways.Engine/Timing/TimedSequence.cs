using System.Collections;

namespace Sideways.Engine;

/// <summary>Yield this from a timed sequence to wait a number of seconds of game time.</summary>
public sealed class Wait
{
    public Wait(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
    public static Wait For(float seconds) => new(seconds);
}

/// <summary>The handle of one running timed sequence. Each start makes a new handle.</summary>
public sealed class TimedSequence
{
    internal TimedSequence(Behaviour owner, IEnumerator routine, string? name)
    {
        Owner = owner;
        Routine = routine;
        Name = name;
    }

    public Behaviour Owner { get; }
    public string? Name { get; }
    internal IEnumerator Routine { get; }
    internal double ResumeAt;
    internal int ResumeFrame;
    internal TimedSequence? WaitingFor;

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}

/// <summary>Runs timed sequences on game time; they end with their object.</summary>
internal static class Sequencer
{
    private static readonly List<TimedSequence> running = new(64);

    internal static int Count => running.Count;

    internal static TimedSequence Start(Behaviour owner, IEnumerator routine, string? name)
    {
        var seq = new TimedSequence(owner, routine, name);
        // The first segment runs at once, up to its first wait.
        Advance(seq);
        if (seq.IsRunning) running.Add(seq);
        return seq;
    }

    internal static void StopAll(Behaviour owner)
    {
        foreach (var s in running)
            if (ReferenceEquals(s.Owner, owner)) s.IsRunning = false;
    }

    /// <summary>Resumes every sequence whose wait is over.</summary>
    internal static void Update()
    {
        double now = GameTime.NowPrecise;
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var s = running[i];
            if (!s.IsRunning) continue;
            if (s.Owner.destroyed) { s.IsRunning = false; continue; }
            if (s.WaitingFor is { IsRunning: true }) continue;
            if (now < s.ResumeAt || GameTime.FrameCount < s.ResumeFrame) continue;
            Advance(s);
        }
        running.RemoveAll(static s => !s.IsRunning);
    }

    private static void Advance(TimedSequence s)
    {
        s.WaitingFor = null;
        bool more;
        try { more = s.Routine.MoveNext(); }
        catch (Exception e)
        {
            Log.Exception(e, s.Owner, "sequence " + (s.Name ?? "(iterator)"));
            more = false;
        }
        if (!more) { s.IsRunning = false; return; }
        switch (s.Routine.Current)
        {
            case Wait w: s.ResumeAt = GameTime.NowPrecise + w.Seconds; break;
            case float f: s.ResumeAt = GameTime.NowPrecise + f; break;
            case int n: s.ResumeAt = GameTime.NowPrecise + n; break;
            case TimedSequence other: s.WaitingFor = other; s.ResumeAt = 0; break;
            default: s.ResumeAt = double.MinValue; s.ResumeFrame = GameTime.FrameCount + 1; break; // anything else: next frame
        }
    }

    internal static void Clear() => running.Clear();
}
