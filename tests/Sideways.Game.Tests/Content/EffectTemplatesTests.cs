using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Content;

namespace Sideways.Game.Tests.Content;

public sealed class EffectTemplatesTests : IDisposable
{
    private readonly GameLoop loop = new(new HeadlessBackend());

    public EffectTemplatesTests()
    {
        GameLoop.ResetAll();
        Log.ToConsole = false;
        Quality.Level = 5;
        RandomSource.Shared = new RandomSource(7);
        EffectTemplates.Register();
    }

    public void Dispose() => GameLoop.ResetAll();

    [Theory]
    [InlineData(EffectTemplates.TyreSmoke, false)]
    [InlineData(EffectTemplates.ExhaustLight, false)]
    [InlineData(EffectTemplates.ExhaustHeavy, false)]
    [InlineData(EffectTemplates.Sparks, true)]
    [InlineData(EffectTemplates.Rain, true)]
    [InlineData(EffectTemplates.Snow, true)]
    public void Each_effect_builds_and_plays_on_start_only_when_it_should(string name, bool playsOnStart)
    {
        var e = Templates.Instantiate(name).GetComponent<ParticleEmitter>()!;
        loop.Frame();
        Assert.Equal(playsOnStart, e.ParticleCount > 0);
        e.Play();
        for (int i = 0; i < 10; i++) loop.Frame();
        Assert.True(e.ParticleCount > 0);
    }

    [Fact]
    public void Heavy_exhaust_is_darker_and_thicker_than_light_exhaust()
    {
        var light = Templates.Instantiate(EffectTemplates.ExhaustLight).GetComponent<ParticleEmitter>()!;
        var heavy = Templates.Instantiate(EffectTemplates.ExhaustHeavy).GetComponent<ParticleEmitter>()!;
        Assert.True(heavy.StartColor.R < light.StartColor.R && heavy.StartColor.A > light.StartColor.A);
        Assert.True(heavy.EndSize > light.EndSize && heavy.EmissionRate > light.EmissionRate);
    }

    [Fact]
    public void Spark_copies_left_at_many_impacts_remove_themselves_and_the_mounted_one_stays()
    {
        var car = new SceneObject("car");
        var mounted = Templates.Instantiate(EffectTemplates.Sparks, parent: car.Transform);
        int most = 0;
        for (int frame = 0; frame < 600; frame++)
        {
            // An impact every frame for ten seconds: play the car's own effect, leave a copy at the contact.
            mounted.GetComponent<ParticleEmitter>()!.Play();
            SceneObject.Instantiate(mounted, new Vector3(frame * 0.01f, 0f, 2f), Quaternion.Identity);
            loop.Frame();
            most = Math.Max(most, ParticleEmitter.LiveCount);
        }
        Assert.InRange(most, 2, 40);
        for (int frame = 0; frame < 60; frame++) loop.Frame();
        Assert.Equal(1, ParticleEmitter.LiveCount);
        Assert.False(mounted.IsDestroyed);
    }
}
