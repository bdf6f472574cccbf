/*
 * Tests the particle and trail effects both running and as data. EffectTemplatesTests instantiates
 * registered templates and steps its own headless loop to see particles appear and copies vanish,
 * while EffectPresetFileTests parses the preset JSON and inspects what Build produces, without
 * running frames. The first class sets global state (quality level, random source, registered
 * templates), so it calls GameFixture.Fresh both before its setup and on disposal.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Content;

namespace Sideways.Game.Tests.Content;

public sealed class EffectTemplatesTests : IDisposable
{
    private readonly GameLoop loop = new(new HeadlessBackend());

    public EffectTemplatesTests()
    {
        GameFixture.Fresh();
        Log.ToConsole = false;
        Quality.Level = 5;
        // A fixed seed gives each test the same random sequence, so particle counts do not vary
        // from run to run.
        RandomSource.Shared = new RandomSource(7);
        EffectTemplates.Register();
    }

    public void Dispose() => GameFixture.Fresh();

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
        // This frame runs before Play is called, so particles can exist here only if the effect
        // started by itself.
        loop.Frame();
        Assert.Equal(playsOnStart, e.ParticleCount > 0);
        e.Play();
        // Ten frames leave time for an effect with a low emission rate to release its first
        // particle.
        for (int i = 0; i < 10; i++) loop.Frame();
        Assert.True(e.ParticleCount > 0);
    }

    [Fact]
    public void Heavy_exhaust_is_darker_and_thicker_than_light_exhaust()
    {
        var light = Templates.Instantiate(EffectTemplates.ExhaustLight).GetComponent<ParticleEmitter>()!;
        var heavy = Templates.Instantiate(EffectTemplates.ExhaustHeavy).GetComponent<ParticleEmitter>()!;
        // Darkness is judged by the red channel alone, and thickness by alpha here and by size and
        // rate below.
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
            // The copy is made without a parent, so it stays at the contact. Contacts move 0.01
            // along x per frame, from 0 to 5.99.
            SceneObject.Instantiate(mounted, new Vector3(frame * 0.01f, 0f, 2f), Quaternion.Identity);
            loop.Frame();
            // Sampled after each frame, because a pile-up in the middle of the run would not show
            // in the final count.
            most = Math.Max(most, ParticleEmitter.LiveCount);
        }
        // At least 2 means the mounted effect and a copy were alive together. With 600 copies
        // made, a peak of 40 is only possible if copies go while impacts are still coming.
        Assert.InRange(most, 2, 40);
        for (int frame = 0; frame < 60; frame++) loop.Frame();
        // After one more second without impacts a single emitter is left, and the next check shows
        // that it is the mounted one.
        Assert.Equal(1, ParticleEmitter.LiveCount);
        Assert.False(mounted.IsDestroyed);
    }
}

public sealed class EffectPresetFileTests : GameFixture
{
    [Fact]
    public void The_file_holds_every_effect_the_code_names_once()
    {
        var names = EffectTemplates.Presets.Select(p => p.Name).ToList();
        string[] used = [EffectTemplates.TyreSmoke, EffectTemplates.ExhaustLight, EffectTemplates.ExhaustHeavy, EffectTemplates.Sparks,
                         EffectTemplates.Rain, EffectTemplates.Snow, EffectTemplates.SkidTrail];
        Assert.All(used, n => Assert.Contains(n, names));
        // Single throws unless exactly one preset has this name.
        var skid = EffectTemplates.Presets.Single(p => p.Name == EffectTemplates.SkidTrail).Build().GetComponent<TrailEffect>()!;
        Assert.Equal(TrailAlignment.Flat, skid.Alignment);
        Assert.Equal(600, skid.Capacity);
    }

    [Fact]
    public void Settings_left_out_keep_the_engine_defaults_and_named_ones_are_applied_in_order()
    {
        var preset = EffectTemplates.Parse("""{ "particles": { "Puff": { "maxParticles": 7, "direction": [0, 0, -1], "shape": "Box", "startColor": [1, 0, 0] } } }""").Single();
        var e = preset.Build().GetComponent<ParticleEmitter>()!;
        // A bare emitter supplies the expected defaults, so the test holds when an engine default
        // changes.
        var plain = new SceneObject("plain").AddComponent<ParticleEmitter>();
        // The colour was given with three numbers, so its alpha has to come out as 1.
        Assert.Equal(("Puff", 7, EmitterShape.Box, -Vector3.UnitZ, new Color(1, 0, 0, 1)), (preset.Name, e.MaxParticles, e.Shape, e.Direction, e.StartColor));
        Assert.Equal(plain.Lifetime, e.Lifetime);
        Assert.Equal(plain.Spread, e.Spread);
    }

    [Fact]
    public void Every_setting_of_the_shipped_file_reads_as_the_serializer_reads_it()
    {
        // The file is read a second time with the plain JSON parser, giving the check a source
        // that does not pass through EffectTemplates.
        using var file = System.Text.Json.JsonDocument.Parse(ContentJson.ReadResource("Sideways.Game.Content.Effects.effects.json"),
            new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
        int compared = 0;
        foreach (var kind in file.RootElement.EnumerateObject())
        foreach (var effect in kind.Value.EnumerateObject())
        {
            var preset = EffectTemplates.Presets.Single(p => p.Name == effect.Name);
            int i = 0;
            foreach (var entry in effect.Value.EnumerateObject())
            {
                // The index advances with the file's entries, so the preset must hold its settings
                // in file order; a swapped pair would be compared with the wrong value.
                var (setting, value) = preset.Settings[i++];
                // The property's own type tells the serializer what to produce, whether a number,
                // an enum, a vector or a colour.
                Assert.Equal(System.Text.Json.JsonSerializer.Deserialize(entry.Value, setting.PropertyType, ContentJson.Options), value);
                compared++;
            }
        }
        // Without this an empty file would pass, as the loops would compare nothing.
        Assert.True(compared > 20);
        // The edges the direct reading hands to the serializer: a lower-case enum name, a number too big for an int.
        var odd = EffectTemplates.Parse("""{ "particles": { "Puff": { "shape": "box", "direction": [0, 1, 0] } } }""").Single();
        Assert.Equal(EmitterShape.Box, odd.Settings[0].Value);
        // 3000000000 is above the int maximum of 2147483647, and must surface as
        // InvalidDataException like other faulty input.
        Assert.Throws<InvalidDataException>(() => EffectTemplates.Parse("""{ "particles": { "Puff": { "maxParticles": 3000000000 } } }"""));
    }

    /// <summary>
    /// Each case pairs faulty JSON with a fragment its message must contain. The last text breaks
    /// off before an effect is named, so only the file name can be expected.
    /// </summary>
    [Theory]
    [InlineData("""{ "particles": { "Puff": { "emisionRate": 3 } } }""", "\"Puff\": ParticleEmitter has no setting \"emisionRate\"")]
    [InlineData("""{ "particles": { "Puff": { "random": 3 } } }""", "has no setting \"random\"")]
    [InlineData("""{ "particles": { "Puff": { "shape": "Cube" } } }""", "\"Puff\": \"shape\":")]
    [InlineData("""{ "particles": { "Puff": { "startColor": [1, 0] } } }""", "a colour takes 3 to 4 numbers")]
    [InlineData("""{ "flames": { } }""", "unknown kind \"flames\"")]
    [InlineData("""{ "particles": { "Puff": {} }, "trails": { "Puff": {} } }""", "\"Puff\" is named twice")]
    [InlineData("""{ "particles": """, "effects.json: ")]
    public void A_faulty_file_names_the_effect_and_the_setting_at_fault(string json, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => EffectTemplates.Parse(json));
        Assert.Contains(message, e.Message);
    }
}
