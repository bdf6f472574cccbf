using Sideways.Engine;
using Sideways.Game.Content;

namespace Sideways.Game.Tests;

/// <summary>
/// A fresh engine and game per test, before and after it (every static of both: <see cref="Fresh"/>), and a
/// headless loop to drive frames (1/60 s each, physics at 0.02 s).
/// </summary>
public abstract class GameFixture : IDisposable
{
    protected GameFixture()
    {
        Fresh();
        Loop = new GameLoop(new HeadlessBackend());
    }

    /// <summary>The one reset of this test project: the engine's statics, then the game's.</summary>
    public static void Fresh()
    {
        EngineState.Reset();
        GameContent.ResetStatics();
    }

    protected GameLoop Loop { get; }

    /// <summary>Runs before the axes are derived in every frame: hold keys or the mouse here.</summary>
    protected Action<InputState>? Hold { get; set; }

    protected void Frames(int n)
    {
        Loop.InputHook = Hold is null ? null : () => Hold(Input.State);
        for (int i = 0; i < n; i++) Loop.Frame();
    }

    /// <summary>Presses a key for one frame and lets it go the next.</summary>
    protected void Press(Key key)
    {
        Hold = s => s.SetKey(key, true);
        Frames(1);
        Hold = s => s.SetKey(key, false);
        Frames(1);
        Hold = null;
    }

    public virtual void Dispose()
    {
        Fresh();
        GC.SuppressFinalize(this);
    }
}
