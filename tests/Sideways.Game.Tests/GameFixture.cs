using Sideways.Engine;

namespace Sideways.Game.Tests;

/// <summary>A fresh engine per test, and a headless loop to drive frames (1/60 s each, physics at 0.02 s).</summary>
public abstract class GameFixture : IDisposable
{
    protected GameFixture()
    {
        GameLoop.ResetAll();
        Services.Prefs = new Prefs();
        Loop = new GameLoop(new HeadlessBackend());
    }

    protected GameLoop Loop { get; }

    /// <summary>Runs before the axes are derived in every frame: hold keys or the mouse here.</summary>
    protected Action<InputState>? Hold { get; set; }

    protected void Frames(int n)
    {
        Loop.InputHook = Hold is null ? null : () => Hold(Input.State);
        for (int i = 0; i < n; i++) Loop.Frame();
    }

    public virtual void Dispose()
    {
        GameLoop.ResetAll();
        GC.SuppressFinalize(this);
    }
}
