using System.Numerics;

namespace Sideways.Engine;

/// <summary>Where new particles start and which way they fly, in the emitter's own axes.</summary>
public enum EmitterShape
{
    /// <summary>From a disc of <see cref="ParticleEmitter.Radius"/> around the object, within <see cref="ParticleEmitter.Spread"/> degrees of <see cref="ParticleEmitter.Direction"/>.</summary>
    Cone,
    /// <summary>From a ball of <see cref="ParticleEmitter.Radius"/>, outward in every direction.</summary>
    Sphere,
    /// <summary>Anywhere inside <see cref="ParticleEmitter.BoxSize"/>, along <see cref="ParticleEmitter.Direction"/> (weather).</summary>
    Box,
}

public enum ParticleBlend { Alpha, Additive }

/// <summary>One live particle. Position and velocity are in world space or the emitter's space (see <see cref="ParticleEmitter.WorldSpace"/>).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    /// <summary>Per-particle size factor around 1 (size variation).</summary>
    public float SizeFactor;
    /// <summary>Per-particle phase for the sideways sway of drifting flakes.</summary>
    public float Phase;
}

/// <summary>
/// Emits and simulates camera-facing particles. Simulation runs once per frame in game time (so a paused
/// game freezes smoke), after the frame's movement, with fixed-size storage: nothing is allocated per frame.
/// </summary>
public sealed class ParticleEmitter : Behaviour, ILiveMember
{
    internal static readonly LiveSet<ParticleEmitter> Live = new();

    /// <summary>Emitters whose objects are live; the renderer walks these.</summary>
    public static int LiveCount => Live.Count;
    public static ParticleEmitter GetLive(int index) => Live[index];

    public const float WorldGravity = 9.81f;

    private Particle[] particles = [];
    private int count;
    private int maxParticles = 100;
    private bool playing;
    private bool hasPlayed;
    // Set on the root of a copy placed through the effect pool: done, it goes back there instead of being destroyed.
    internal string? pooledAs;
    private float time;
    private float emitCarry;
    private Vector3 lastEmitPosition;
    private bool lastEmitPositionValid;
    private RandomSource? random;
    private int liveIndex = -1;

    int ILiveMember.LiveIndex { get => liveIndex; set => liveIndex = value; }

    public ParticleEmitter() => Live.Made();

    internal override void Discarded() => Live.Gone();

    // ---- settings ----

    /// <summary>Particles per second while playing (before the quality level's density).</summary>
    public float EmissionRate { get; set; } = 10f;
    /// <summary>Particles emitted at once when playing starts, and at each new cycle of a looping emitter.</summary>
    public int Burst { get; set; }
    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime { get; set; } = 1f;
    /// <summary>Share (0..1) by which a particle's lifetime may be shorter than <see cref="Lifetime"/>.</summary>
    public float LifetimeVariation { get; set; }
    /// <summary>Metres per second at birth.</summary>
    public float StartSpeed { get; set; } = 1f;
    /// <summary>Share (0..1) by which the start speed may be lower.</summary>
    public float SpeedVariation { get; set; }
    /// <summary>Diameter in metres at birth and at death; sizes in between are interpolated.</summary>
    public float StartSize { get; set; } = 0.5f;
    public float EndSize { get; set; } = 0.5f;
    /// <summary>Share (0..1) by which a particle may be smaller or larger than the base size.</summary>
    public float SizeVariation { get; set; }
    /// <summary>Colour (with alpha) at birth and at death.</summary>
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>Share of the life (0..1) over which a particle fades in from transparent, so puffs do not pop.</summary>
    public float FadeIn { get; set; }
    /// <summary>Times world gravity; negative values make smoke rise.</summary>
    public float GravityMultiplier { get; set; }
    /// <summary>Share of the velocity lost per second.</summary>
    public float Drag { get; set; }
    /// <summary>Sideways wobble in metres per second (falling snow).</summary>
    public float Sway { get; set; }

    public EmitterShape Shape { get; set; } = EmitterShape.Cone;
    /// <summary>Main direction of travel in the object's axes.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float Spread { get; set; } = 25f;
    /// <summary>Radius of the cone's base disc or of the sphere, metres.</summary>
    public float Radius { get; set; }
    public Vector3 BoxSize { get; set; } = Vector3.One;

    /// <summary>Particles stay where they were emitted in the world (smoke behind a moving car); otherwise they move with the object.</summary>
    public bool WorldSpace { get; set; } = true;

    /// <summary>Live particles at most, at full density. Storage is sized to this once.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            value = Math.Max(1, value);
            if (value == maxParticles) return;
            maxParticles = value;
            if (particles.Length > 0 && particles.Length < value) Array.Resize(ref particles, value);
            if (count > value) count = value;
        }
    }

    public bool PlayOnStart { get; set; }
    /// <summary>A looping emitter starts as if it had already run for a particle's lifetime (weather is falling from the first frame).</summary>
    public bool Prewarm { get; set; }
    /// <summary>A looping emitter restarts its cycle after <see cref="Duration"/>; a one-shot one stops emitting then.</summary>
    public bool Loop { get; set; } = true;
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>
    /// A one-shot effect removes its object once it and its child emitters have played and every particle has died.
    /// Only an object at the scene root removes itself: an effect mounted on a car stays there for its next play,
    /// while the copies placed in the world clean up after themselves.
    /// </summary>
    public bool DestroyWhenDone { get; set; }

    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;
    /// <summary>Streaks: seconds of travel the sprite is stretched along its velocity (rain); 0 draws round sprites.</summary>
    public float Stretch { get; set; }

    /// <summary>The random source for emission; by default seeded from the game's shared source, so seeded runs repeat.</summary>
    public RandomSource Random
    {
        get => random ??= new RandomSource(RandomSource.Shared.NextULong());
        set => random = value;
    }

    // ---- state ----

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>; a one-shot emitter also stops once its cycle is over and its particles have died.</summary>
    public bool IsPlaying => playing;

    /// <summary>True while emitting new particles.</summary>
    public bool IsEmitting => playing && (Loop || time < Duration);

    /// <summary>True while playing or while any particle is still alive.</summary>
    public bool IsRunning => playing || count > 0;

    public int ParticleCount => count;

    /// <summary>The live particles, for drawing and inspection.</summary>
    public ReadOnlySpan<Particle> Particles => new(particles, 0, count);

    /// <summary>Live particles allowed at the current quality level.</summary>
    public int EffectiveMaxParticles => Math.Max(1, (int)MathF.Ceiling(maxParticles * Quality.ParticleDensity));

    // ---- control ----

    private static readonly List<ParticleEmitter> scratch = new(8);

    /// <summary>Starts emitting (an emitter already playing carries on), with its child emitters by default.</summary>
    public void Play(bool withChildren = true)
    {
        if (!withChildren) { PlaySelf(); return; }
        ForSubtree(PlayOne);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> removes them.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (!withChildren) { StopSelf(clear); return; }
        ForSubtree(clear ? StopAndClearOne : StopOne);
    }

    // Made with the class: a lambda written in the call is made at its first call, which for a spark copy is the
    // first knock of a drive (88 bytes).
    private static readonly Action<ParticleEmitter> PlayOne = static e => e.PlaySelf();
    private static readonly Action<ParticleEmitter> StopOne = static e => e.StopSelf(false);
    private static readonly Action<ParticleEmitter> StopAndClearOne = static e => e.StopSelf(true);

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => count = 0;

    private void ForSubtree(Action<ParticleEmitter> action)
    {
        // The scratch list is shared: take a snapshot count so a nested call cannot disturb this walk.
        int start = scratch.Count;
        SceneObject.GetComponentsInChildren(scratch, includeInactive: true);
        for (int i = start; i < scratch.Count; i++) action(scratch[i]);
        scratch.RemoveRange(start, scratch.Count - start);
    }

    private void PlaySelf()
    {
        if (playing) return;
        playing = true;
        hasPlayed = true;
        time = 0f;
        emitCarry = 0f;
        lastEmitPositionValid = false;
        EmitBurst();
        if (Prewarm && Loop)
        {
            const float step = 1f / 30f;
            for (float t = 0f; t < Lifetime; t += step) Simulate(step);
        }
    }

    private void StopSelf(bool clear)
    {
        playing = false;
        if (clear) count = 0;
    }

    // ---- hooks ----

    protected internal override void OnEnabled() => Live.Add(this);

    protected internal override void OnDisabled() => Live.Remove(this);

    protected internal override void OnStart()
    {
        // The particle store and the random source are made with the scene, not by the first spark of a drive.
        ReserveStore();
        if (PlayOnStart) PlaySelf();
    }

    /// <summary>Makes the particle store and the random source now, so the first emission allocates nothing.</summary>
    internal void ReserveStore()
    {
        if (particles.Length < maxParticles) particles = new Particle[maxParticles];
        _ = Random;
    }

    protected internal override void OnLateTick()
    {
        float dt = GameTime.Delta;
        if (dt > 0f) Simulate(dt);
        if (DestroyWhenDone && hasPlayed && !IsRunning && Transform.Parent is null && SubtreeDone())
        {
            if (pooledAs is not null) EffectPool.Return(this, pooledAs);
            else SceneObject.Destroy(SceneObject);
        }
    }

    private bool SubtreeDone()
    {
        int start = scratch.Count;
        SceneObject.GetComponentsInChildren(scratch, includeInactive: true);
        bool done = true;
        for (int i = start; i < scratch.Count && done; i++) done = !scratch[i].IsRunning;
        scratch.RemoveRange(start, scratch.Count - start);
        return done;
    }

    /// <summary>Advances the emitter by dt seconds: ages and moves particles, then emits.</summary>
    internal void Simulate(float dt)
    {
        if (count == 0 && !playing) return;
        Advance(dt);
        if (!playing) return;

        float before = time;
        time += dt;
        if (Loop)
        {
            if (Duration > 0f && time >= Duration)
            {
                time -= Duration * MathF.Floor(time / Duration);
                EmitBurst();
            }
            EmitContinuous(dt);
        }
        else if (before < Duration)
        {
            EmitContinuous(MathF.Min(dt, Duration - before));
        }
        else if (count == 0)
        {
            playing = false;
        }
    }

    private void Advance(float dt)
    {
        var gravity = new Vector3(0f, -WorldGravity * GravityMultiplier, 0f);
        if (!WorldSpace && gravity != Vector3.Zero) gravity = Transform.InverseTransformDirection(gravity);
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        float sway = Sway;
        var ps = particles;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref ps[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last one in and look at this slot again.
                ps[i] = ps[--count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            if (sway != 0f)
            {
                float a = p.Age * 1.7f + p.Phase;
                p.Position += new Vector3(MathF.Sin(a), 0f, MathF.Cos(a * 0.77f)) * (sway * dt);
            }
        }
    }

    private void EmitBurst()
    {
        if (Burst <= 0) return;
        int n = Math.Max(1, (int)MathF.Round(Burst * Quality.ParticleDensity));
        var at = Transform.Position;
        for (int i = 0; i < n; i++) Emit(at, 0f);
    }

    private void EmitContinuous(float dt)
    {
        var now = Transform.Position;
        var from = lastEmitPositionValid ? lastEmitPosition : now;
        lastEmitPosition = now;
        lastEmitPositionValid = true;
        if (EmissionRate <= 0f) return;
        emitCarry += EmissionRate * Quality.ParticleDensity * dt;
        int n = (int)emitCarry;
        if (n <= 0) return;
        emitCarry -= n;
        for (int k = 0; k < n; k++)
        {
            // Spread this frame's births along the path the object took, each aged by the time since its birth,
            // so smoke behind a fast car is a stream rather than clumps.
            float f = (k + 1f) / n;
            Emit(WorldSpace ? MathX.LerpUnclamped(from, now, f) : now, (1f - f) * dt);
        }
    }

    private void Emit(Vector3 worldOrigin, float age)
    {
        int max = EffectiveMaxParticles;
        if (count >= max) return;
        if (particles.Length < maxParticles) Array.Resize(ref particles, maxParticles);
        var rnd = Random;

        ShapeSample(rnd, out var localOffset, out var localDir);
        float speed = StartSpeed * (1f - SpeedVariation * rnd.Value);
        ref var p = ref particles[count++];
        if (WorldSpace)
        {
            var rot = Transform.Rotation;
            p.Position = worldOrigin + MathX.Rotate(rot, localOffset * Transform.LossyScale);
            p.Velocity = MathX.Rotate(rot, localDir) * speed;
        }
        else
        {
            p.Position = localOffset;
            p.Velocity = localDir * speed;
        }
        p.Lifetime = MathF.Max(1e-3f, Lifetime * (1f - LifetimeVariation * rnd.Value));
        p.SizeFactor = 1f + SizeVariation * (rnd.Value * 2f - 1f);
        p.Phase = rnd.Value * MathF.Tau;
        p.Age = 0f;
        if (age > 0f)
        {
            p.Age = age;
            p.Position += p.Velocity * age;
        }
    }

    private void ShapeSample(RandomSource rnd, out Vector3 offset, out Vector3 dir)
    {
        var axis = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        switch (Shape)
        {
            case EmitterShape.Sphere:
                dir = RandomUnit(rnd);
                offset = dir * (Radius * MathF.Cbrt(rnd.Value));
                return;
            case EmitterShape.Box:
                var b = BoxSize;
                offset = new Vector3((rnd.Value - 0.5f) * b.X, (rnd.Value - 0.5f) * b.Y, (rnd.Value - 0.5f) * b.Z);
                dir = axis;
                return;
            default:
                Basis(axis, out var u, out var v);
                // Uniform over the cone's cap: cos(theta) uniform between cos(spread) and 1.
                float cosMax = MathF.Cos(MathX.Clamp(Spread, 0f, 180f) * MathX.Deg2Rad);
                float cos = 1f - rnd.Value * (1f - cosMax);
                float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
                float phi = rnd.Value * MathF.Tau;
                float c = MathF.Cos(phi), s = MathF.Sin(phi);
                dir = axis * cos + (u * c + v * s) * sin;
                float r = Radius * MathF.Sqrt(rnd.Value);
                offset = (u * c + v * s) * r;
                return;
        }
    }

    private static Vector3 RandomUnit(RandomSource rnd)
    {
        float z = rnd.Value * 2f - 1f;
        float phi = rnd.Value * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    /// <summary>Two unit vectors at right angles to the axis and to each other.</summary>
    internal static void Basis(Vector3 axis, out Vector3 u, out Vector3 v)
    {
        var helper = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        u = Vector3.Normalize(Vector3.Cross(helper, axis));
        v = Vector3.Cross(axis, u);
    }

    // ---- drawing data ----

    /// <summary>Where particle i is drawn, how it moves (for streaks), its diameter and its colour, all in world space.</summary>
    public void GetBillboard(int index, out Vector3 worldPosition, out Vector3 worldVelocity, out float size, out Color color)
    {
        ref readonly var p = ref particles[index];
        if (WorldSpace)
        {
            worldPosition = p.Position;
            worldVelocity = p.Velocity;
        }
        else
        {
            worldPosition = Transform.TransformPoint(p.Position);
            worldVelocity = Transform.TransformDirection(p.Velocity);
        }
        float t = p.Age / p.Lifetime;
        size = MathX.LerpUnclamped(StartSize, EndSize, t) * p.SizeFactor;
        color = Color.Lerp(StartColor, EndColor, t);
        if (FadeIn > 0f && t < FadeIn) color = color.WithAlpha(color.A * (t / FadeIn));
    }
}
