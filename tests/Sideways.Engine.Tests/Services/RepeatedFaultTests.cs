/*
 * Lets two objects with the same faulty behaviour throw in each of 300 frames, then reads the log
 * per object name. Since type and message are identical, only a count kept per object can give
 * each its own trace and summaries.
 */
using System.Text.RegularExpressions;

namespace Sideways.Engine.Tests.Core;

public sealed class RepeatedFaultTests : EngineTest
{
    private sealed class Thrower : Behaviour
    {
        protected internal override void OnTick() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_behaviour_that_throws_every_frame_logs_one_trace_then_a_summary_a_second()
    {
        new SceneObject("Faulty").AddComponent<Thrower>();
        new SceneObject("Also Faulty").AddComponent<Thrower>();
        Frames(300); // five seconds: 600 throws
        Log.FlushRepeats();

        foreach (var name in new[] { "'Faulty'", "'Also Faulty'" })
        {
            var lines = Log.Entries.Where(e => e.Text.StartsWith("Thrower on " + name, StringComparison.Ordinal)).Select(e => e.Text).ToList();
            Assert.Contains("\n", lines[0]); // the first one carries the stack trace
            Assert.Contains("boom", lines[0]);
            var summaries = lines.Skip(1).Select(l => Regex.Match(l, @"threw (\d+) more times in tick \(last: boom\)$")).ToList();
            Assert.All(summaries, m => Assert.True(m.Success));
            Assert.InRange(summaries.Count, 5, 6);
            // Of an object's 300 throws, the first is logged in full and the other 299 must add up
            // across the summaries, the last of them written by FlushRepeats.
            Assert.Equal(299, summaries.Sum(m => int.Parse(m.Groups[1].Value)));
        }
    }
}
