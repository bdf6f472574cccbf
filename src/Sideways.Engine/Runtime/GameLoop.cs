namespace Sideways.Engine;

/// <summary>
/// One frame, in a fixed order: input and UI pointers; fixed physics steps (hooks, world, reports);
/// frame tick; due sequences and delayed calls; late tick; the IK pass; drawing and audio; scene activation.
/// Every hook is guarded so a throwing behaviour is logged with its object's name and the frame goes on.
/// </summary>
public sealed class GameLoop
{
    public const int MaxPhysicsStepsPerFrame = 8;
    private double accumulator;

    public GameLoop(IPlatformBackend backend) { Backend = backend; }

    public IPlatformBackend Backend { get; }

    /// <summary>Runs after the backend polled input and before the axes are derived: scripted input goes here.</summary>
    public Action? InputHook { get; set; }

    /// <summary>Runs at the very end of the frame (reports, traces, screenshots).</summary>
    public Action? EndOfFrameHook { get; set; }

    /// <summary>Physics steps taken in the last frame.</summary>
    public int StepsLastFrame { get; private set; }

    public void Frame()
    {
        float real = Backend.BeginFrame();
        if (!float.IsFinite(real) || real < 0f) real = 0f;
        real = MathF.Min(real, 0.25f); // a stall (debugger, window drag) must not flood the frame with catch-up
        GameTime.UnscaledDelta = real;
        GameTime.UnscaledNowPrecise += real;
        float scaled = real * GameTime.Scale;
        GameTime.Delta = scaled;
        GameTime.FrameCount++;

        // 1. Input and UI pointers.
        Input.BeginFrame();
        Backend.PollInput(Input.State);
        Screen.SetWindowSize((int)Input.State.ScreenSize.X, (int)Input.State.ScreenSize.Y);
        InputHook?.Invoke();
        Input.EndPoll(real);
        UiSystem.Dispatch();

        // 2. Physics at a fixed step of game time.
        accumulator += scaled;
        float step = GameTime.FixedStep;
        int steps = 0;
        while (accumulator >= step && steps < MaxPhysicsStepsPerFrame)
        {
            accumulator -= step;
            steps++;
            GameTime.InPhysicsStep = true;
            GameTime.Delta = step;
            SceneManager.RunStarts();
            ForEachSystem(SystemCall.BeginStep, 0f);
            RunHooks(SceneManager.physicsList, Hook.Physics);
            Input.ConsumePhysicsPresses();
            ForEachSystem(SystemCall.Step, step);
            GameTime.InPhysicsStep = false;
            ForEachSystem(SystemCall.DeliverReports, 0f);
            GameTime.NowPrecise += step;
        }
        // Beyond the cap the game slows down instead of spiralling.
        if (steps == MaxPhysicsStepsPerFrame && accumulator > step) accumulator = step;
        StepsLastFrame = steps;
        GameTime.Delta = scaled;
        // Game time advances with the frame; physics steps advanced it already by whole steps.
        GameTime.NowPrecise += scaled - steps * step;

        // Interpolated bodies take their drawn pose now, so the frame tick and the cameras in the late tick
        // see the same pose that is drawn; the next physics step puts the simulated pose back first.
        ForEachSystem(SystemCall.Interpolate, (float)(accumulator / step));

        // 3. Frame tick.
        SceneManager.RunStarts();
        RunHooks(SceneManager.tickList, Hook.Tick);

        // 4. Due sequences and delayed calls, then the ad network's callbacks and screens.
        Sequencer.Update();
        DelayedCalls.Update();
        Ads.Update(real);

        // 5-6. Late tick and the IK pass.
        RunHooks(SceneManager.lateList, Hook.Late);
        RunHooks(SceneManager.ikList, Hook.Ik);
        Animator.SolveAll();

        // 7. Drawing and audio.
        try { Backend.Render(); }
        catch (Exception e) { Log.Error($"Drawing failed: {e}"); }
        try { Backend.UpdateAudio(); }
        catch (Exception e) { Log.Error($"Audio failed: {e}"); }

        // 8. Scene activation and housekeeping.
        SceneManager.UpdateLoad(real);
        SceneManager.Compact();
        Services.Prefs.Tick(GameTime.UnscaledNowPrecise);
        EndOfFrameHook?.Invoke();
    }

    private enum Hook { Physics, Tick, Late, Ik }

    private static void RunHooks(List<Behaviour> list, Hook hook)
    {
        // Count is read once: behaviours added during the pass wait for the next frame.
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var b = list[i];
            if (!b.started || !b.IsLive) continue;
            try
            {
                switch (hook)
                {
                    case Hook.Physics: b.OnPhysicsStep(); break;
                    case Hook.Tick: b.OnTick(); break;
                    case Hook.Late: b.OnLateTick(); break;
                    case Hook.Ik: b.OnIkPass(0); break;
                }
            }
            catch (Exception e) { Log.Exception(e, b, HookName(hook)); }
        }
    }

    private static string HookName(Hook h) => h switch
    {
        Hook.Physics => "physics step",
        Hook.Tick => "tick",
        Hook.Late => "late tick",
        _ => "IK pass",
    };

    private enum SystemCall { BeginStep, Step, DeliverReports, Interpolate }

    /// <summary>The systems of the current scene, then those of the keep-alive scene.</summary>
    private static void ForEachSystem(SystemCall call, float value)
    {
        Call(SceneManager.Active.Systems, call, value);
        Call(SceneManager.Persistent.Systems, call, value);

        static void Call(IReadOnlyList<ISceneSystem> systems, SystemCall call, float value)
        {
            for (int i = 0; i < systems.Count; i++)
            {
                var s = systems[i];
                switch (call)
                {
                    case SystemCall.BeginStep: s.BeginStep(); break;
                    case SystemCall.Step: s.Step(value); break;
                    case SystemCall.DeliverReports: s.DeliverReports(); break;
                    case SystemCall.Interpolate: s.Interpolate(value); break;
                }
            }
        }
    }

    /// <summary>A fresh world for a new run or a test: scenes, time, input, UI state.</summary>
    public static void ResetAll()
    {
        SceneManager.Reset();
        Transform.StaleStatics.Clear();
        GameTime.Reset();
        Input.Reset();
        UiSystem.Reset();
        Quality.Reset();
        Screen.Reset();
        AudioMaster.Reset();
        RenderWorld.Reset();
        EffectPool.Reset();
        Ads.Reset();
    }
}
