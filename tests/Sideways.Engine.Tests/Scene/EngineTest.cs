/*
 * Base class for engine tests that resets the engine's statics around each test and steps a
 * headless loop by hand. A derived constructor runs after the reset here, so scenes and templates
 * it registers are still there when the test starts.
 */
using System.Numerics;

namespace Sideways.Engine.Tests.Core;

/// <summary>A fresh engine per test, before and after it: every static the engine keeps (see <see cref="EngineState"/>).</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly GameLoop Loop = new(new HeadlessBackend());

    protected EngineTest() => EngineState.Reset();

    public virtual void Dispose() => EngineState.Reset();

    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++) Loop.Frame();
    }

    protected static int ErrorsContaining(string text)
    {
        int n = 0;
        foreach (var e in Log.Entries)
            if (e.Level == LogLevel.Error && e.Text.Contains(text, StringComparison.Ordinal)) n++;
        return n;
    }

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Same rotation (q and -q are the same turn).</summary>
    protected static void SameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.01f)
    {
        // Abs makes q and -q agree. Min guards Acos: a dot rounded to just above 1 would give NaN,
        // and equal rotations would then fail the check.
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))));
        float angle = 2f * MathF.Acos(dot) * MathX.Rad2Deg;
        Assert.True(angle <= toleranceDegrees, $"rotations differ by {angle}°: expected {expected}, got {actual}");
    }
}
