using System.Runtime.CompilerServices;
using Sideways.Engine;
using Sideways.Engine.Raylib;
using Sideways.Game;
using Sideways.Game.Content;

namespace Sideways.Window.Tests;

/// <summary>Needs a display as well as the null sound device, since the real window backend is opened in this process.</summary>
public sealed class WindowAudioFactAttribute : FactAttribute
{
    public WindowAudioFactAttribute([CallerMemberName] string test = "") =>
        this.SkipBecause(!NullAudioFactAttribute.HasNullDevice() ? NullAudioFactAttribute.NoNullDevice
            : !GameProcess.HasDisplay ? "no display to open the window on in this process (run under xvfb-run)" : null, test);
}

public sealed class EngineSoundWindowTests : IDisposable
{
    public EngineSoundWindowTests()
    {
        GameLoop.ResetAll();
        Log.ToConsole = false;
    }

    public void Dispose() => GameLoop.ResetAll();

    [WindowAudioFact]
    public void The_engine_plays_on_the_device_and_its_pitch_rises_with_speed()
    {
        var backend = RaylibBackend.TryCreate(out var error);
        Assert.True(backend is not null, error);
        try
        {
            Assert.True(backend.AudioReady);
            GameContent.Register();
            Assert.True(SceneManager.LoadNow(Levels.City.Name));
            bool throttle = false;
            var loop = new GameLoop(backend) { InputHook = () => { if (throttle) Input.State.SetKey(Key.W, true); } };

            // The spawn point stands the car on the road within its first second.
            for (int i = 0; i < 70; i++) loop.Frame();
            var car = SceneObject.FindWithTag("Player")?.GetComponent<CarPhysics>();
            Assert.NotNull(car);
            var engine = car.Engine;
            Assert.NotNull(engine);
            var device = Assert.IsType<AudioDevice>(AudioMaster.Device);
            float restPitch = engine.Pitch;
            float restMph = car.Mph;

            throttle = true;
            // Window frames run at real speed here, so stop on game time rather than a frame count.
            float until = GameTime.Now + 3f;
            for (int i = 0; i < 300 && GameTime.Now < until; i++) loop.Frame();

            Assert.True(car.Mph > restMph + 5f, $"the car only reached {car.Mph} mph");
            Assert.True(engine.IsPlaying);
            Assert.True(device.IsVoicePlaying(engine));
            Assert.True(engine.Pitch > restPitch + 0.05f, $"pitch {engine.Pitch} at {car.Mph} mph against {restPitch} at rest");
        }
        finally
        {
            backend.Dispose();
        }
    }
}
