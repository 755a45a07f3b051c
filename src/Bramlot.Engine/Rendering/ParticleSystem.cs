using Bramlot.Engine.Core;
using System.Numerics;
using Bramlot.Engine.Mathematics;

namespace Bramlot.Engine.Rendering;

/// <summary>
/// Particles born from an emitter shape, moved, coloured and sized over their lives, and drawn
/// by the backend as camera-facing squares with <see cref="Material"/>. The simulation runs in
/// the engine once a frame after the late tick, on scaled time, headless too, drawing every
/// random number from the engine's seeded source so that a seed replays it exactly, or from
/// <see cref="RandomSource"/> when one is given.
/// </summary>
public sealed partial class ParticleSystem : Component
{
    private const float Gravity = 9.81f;

    private Particle[] particles = [];
    private int count;
    private bool playing;
    private bool playStateSet;
    private float playbackTime;
    private float delayRemaining;
    private float emitAccumulator;

    /// <summary>Duration, looping and start values.</summary>
    public MainModule Main { get; private set; } = new();

    /// <summary>Rate over time and bursts.</summary>
    public EmissionModule Emission { get; private set; } = new();

    /// <summary>The emitter's shape.</summary>
    public ShapeModule Shape { get; private set; } = new();

    /// <summary>Velocity over lifetime.</summary>
    public VelocityOverLifetimeModule VelocityOverLifetime { get; private set; } = new();

    /// <summary>Colour over lifetime.</summary>
    public ColorOverLifetimeModule ColorOverLifetime { get; private set; } = new();

    /// <summary>Size over lifetime.</summary>
    public SizeOverLifetimeModule SizeOverLifetime { get; private set; } = new();

    /// <summary>
    /// The source of this system's random draws; null (the default) draws from the engine's
    /// seeded source. A system that only shows something gets a source of its own, so that
    /// playing it or not never moves the numbers the rules draw.
    /// </summary>
    public RandomSource? RandomSource { get; set; }

    /// <summary>The material the particles are drawn with; null draws soft white dots.</summary>
    public Material? Material { get; set; }

    /// <summary>True between <see cref="Play"/> and <see cref="Stop"/> (or the end of a cycle that does not loop).</summary>
    public bool IsPlaying => playing;

    /// <summary>True while the system gives birth to particles by itself.</summary>
    public bool IsEmitting => playing && Emission.Enabled && (Main.Looping || playbackTime < Main.Duration);

    /// <summary>True when not playing and no particle is left.</summary>
    public bool IsStopped => !playing && count == 0;

    /// <summary>True while playing or while particles are left.</summary>
    public bool IsRunning => playing || count > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => playbackTime;

    /// <summary>Number of live particles.</summary>
    public int ParticleCount => count;

    /// <summary>The live particles, in simulation space.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>From simulation space to world space: identity for world simulation, the emitter's transform for local.</summary>
    public Matrix4x4 SimulationToWorld => Main.SimulationSpace == Space.World ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;

    private RandomSource Draws => RandomSource ?? Engine.Random;

    /// <summary>Starts playing from the start of the cycle; does nothing while already playing.</summary>
    public void Play()
    {
        playStateSet = true;
        if (playing)
        {
            return;
        }

        playing = true;
        playbackTime = 0f;
        emitAccumulator = 0f;
        delayRemaining = MathF.Max(0f, Main.StartDelay.Evaluate(0f, Draws.Value));
    }

    /// <summary>Stops giving birth; the particles left live out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        playStateSet = true;
        playing = false;
        if (clear)
        {
            Clear();
        }
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => count = 0;

    /// <summary>Gives birth to <paramref name="n"/> particles now, playing or not, up to the maximum.</summary>
    public void Emit(int n)
    {
        EnsureCapacity();
        for (var i = 0; i < n && count < particles.Length; i++)
        {
            Spawn(ref particles[count]);
            count++;
        }
    }

    /// <summary>Advances the system by <paramref name="deltaTime"/> seconds: ages, moves and removes particles, then emits.</summary>
    internal void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f || (!playing && count == 0))
        {
            return;
        }

        UpdateParticles(deltaTime);
        if (playing)
        {
            AdvanceEmission(deltaTime);
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Engine.RenderWorld.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Engine.RenderWorld.Remove(this);

    /// <inheritdoc />
    protected internal override void Start()
    {
        if (Main.PlayOnAwake && !playStateSet)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected internal override void OnCloned(Component original)
    {
        var o = (ParticleSystem)original;
        Main = o.Main.Copy();
        Emission = o.Emission.Copy();
        Shape = o.Shape.Copy();
        VelocityOverLifetime = o.VelocityOverLifetime.Copy();
        ColorOverLifetime = o.ColorOverLifetime.Copy();
        SizeOverLifetime = o.SizeOverLifetime.Copy();
        particles = [];
        count = 0;
        playing = false;
        playStateSet = false;
    }

    private void AdvanceEmission(float dt)
    {
        if (delayRemaining > 0f)
        {
            delayRemaining -= dt;
            if (delayRemaining > 0f)
            {
                return;
            }

            // The part of the frame after the delay counts toward the cycle.
            dt = -delayRemaining;
            delayRemaining = 0f;
        }

        var duration = MathF.Max(Main.Duration, 0.0001f);
        var from = playbackTime;
        var to = from + dt;
        if (!Main.Looping && from >= duration)
        {
            if (count == 0)
            {
                playing = false;
            }

            return;
        }

        if (Emission.Enabled)
        {
            // Bursts whose time falls in [from, to), cycle after cycle when looping.
            var bursts = Emission.Bursts;
            for (var b = 0; b < bursts.Count; b++)
            {
                var burst = bursts[b];
                if (Main.Looping)
                {
                    var firstCycle = MathF.Floor((from - burst.Time) / duration) + 1f;
                    for (var t = burst.Time + (firstCycle * duration); t < to; t += duration)
                    {
                        if (t >= from)
                        {
                            Emit(burst.Count);
                        }
                    }
                }
                else if (burst.Time >= from && burst.Time < to && burst.Time < duration)
                {
                    Emit(burst.Count);
                }
            }

            var rateEnd = Main.Looping ? to : MathF.Min(to, duration);
            var rate = Emission.RateOverTime.Evaluate(from % duration / duration, Draws.Value);
            emitAccumulator += MathF.Max(0f, rate) * MathF.Max(0f, rateEnd - from);
            var whole = (int)emitAccumulator;
            if (whole > 0)
            {
                emitAccumulator -= whole;
                Emit(whole);
            }
        }

        playbackTime = Main.Looping ? to % duration : to;
    }

    private void UpdateParticles(float dt)
    {
        // When nothing will draw the particles they only live and die, so that counts, the
        // running state and the births (with their random draws) stay as they would be; the
        // emitter's place in the world is not even looked up.
        if (Engine.NeverDrawn)
        {
            AgeParticles(dt);
            return;
        }

        var velocity = VelocityOverLifetime;
        var sizeModule = SizeOverLifetime;
        var colorModule = ColorOverLifetime;
        var world = Main.SimulationSpace == Space.World;
        var centre = world ? Transform.Position : Vector3.Zero;

        // Linear velocity over lifetime is given in the emitter's axes or the world's; the
        // particles live in world or local space: turn it once into the space they live in.
        var rotation = Transform.Rotation;
        var turn = Quaternion.Identity;
        if (velocity.Space == Space.Local && world)
        {
            turn = rotation;
        }
        else if (velocity.Space == Space.World && !world)
        {
            turn = Quaternion.Inverse(rotation);
        }

        var i = 0;
        while (i < count)
        {
            if (AgedOut(i, dt))
            {
                continue;
            }

            ref var p = ref particles[i];
            var t = p.NormalizedAge;
            p.Velocity.Y -= Gravity * p.GravityModifier * dt;
            var move = p.Velocity;
            if (velocity.Enabled)
            {
                var linear = new Vector3(velocity.X.Evaluate(t, p.RandomValue), velocity.Y.Evaluate(t, p.RandomValue), velocity.Z.Evaluate(t, p.RandomValue));
                move += Vector3.Transform(linear, turn);
                var radial = velocity.Radial.Evaluate(t, p.RandomValue);
                if (radial != 0f)
                {
                    move += Vec.Normalize(p.Position - centre) * radial;
                }
            }

            p.Position += move * dt;
            p.Size = p.StartSize * (sizeModule.Enabled ? sizeModule.Size.Evaluate(t, p.RandomValue) : 1f);
            p.Color = colorModule.Enabled ? p.StartColor * colorModule.Color.Evaluate(t, p.RandomValue) : p.StartColor;
            i++;
        }
    }

    private void AgeParticles(float dt)
    {
        var i = 0;
        while (i < count)
        {
            if (!AgedOut(i, dt))
            {
                i++;
            }
        }
    }

    // Ages particle i; one whose life is over gives its slot to the last live particle, which is
    // looked at next. True when it was removed.
    private bool AgedOut(int i, float dt)
    {
        ref var p = ref particles[i];
        p.Age += dt;
        if (!(p.Age >= p.Lifetime))
        {
            return false;
        }

        particles[i] = particles[count - 1];
        count--;
        return true;
    }

    private void Spawn(ref Particle p)
    {
        var random = Draws;
        var cycle = playbackTime / MathF.Max(Main.Duration, 0.0001f);
        SampleShape(random, out var position, out var direction);

        // Where a particle that is never drawn is born does not matter, only that it is.
        if (Main.SimulationSpace == Space.World && !Engine.NeverDrawn)
        {
            position = Transform.TransformPoint(position);
            direction = Transform.TransformDirection(direction);
        }

        p.Position = position;
        p.Velocity = direction * Main.StartSpeed.Evaluate(cycle, random.Value);
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-4f, Main.StartLifetime.Evaluate(cycle, random.Value));
        p.StartSize = MathF.Max(0f, Main.StartSize.Evaluate(cycle, random.Value));
        p.StartColor = Main.StartColor.Evaluate(cycle, random.Value);
        p.GravityModifier = Main.GravityModifier.Evaluate(cycle, random.Value);
        p.RandomValue = random.Value;
        p.Size = p.StartSize * (SizeOverLifetime.Enabled ? SizeOverLifetime.Size.Evaluate(0f, p.RandomValue) : 1f);
        p.Color = ColorOverLifetime.Enabled ? p.StartColor * ColorOverLifetime.Color.Evaluate(0f, p.RandomValue) : p.StartColor;
    }

    /// <summary>A birth point and unit direction in the emitter's local space.</summary>
    private void SampleShape(RandomSource random, out Vector3 position, out Vector3 direction)
    {
        var shape = Shape;
        if (!shape.Enabled)
        {
            position = Vector3.Zero;
            direction = Vector3.UnitZ;
            return;
        }

        var r = MathF.Max(shape.Radius, 0f);
        switch (shape.ShapeType)
        {
            case ShapeType.Sphere:
            case ShapeType.Hemisphere:
                position = random.InsideUnitSphere * r;
                if (shape.ShapeType == ShapeType.Hemisphere && position.Z < 0f)
                {
                    position.Z = -position.Z;
                }

                direction = Vec.Normalize(position);
                if (direction == Vector3.Zero)
                {
                    direction = random.OnUnitSphere;
                    if (shape.ShapeType == ShapeType.Hemisphere && direction.Z < 0f)
                    {
                        direction.Z = -direction.Z;
                    }
                }

                break;
            case ShapeType.Circle:
                {
                    var c = random.InsideUnitCircle;
                    position = new Vector3(c.X * r, c.Y * r, 0f);
                    var flat = Vec.Normalize(c);
                    if (flat == Vector2.Zero)
                    {
                        flat = Vec.Normalize(random.InsideUnitCircle);
                        flat = flat == Vector2.Zero ? Vector2.UnitX : flat;
                    }

                    direction = new Vector3(flat.X, flat.Y, 0f);
                    break;
                }

            case ShapeType.Box:
                position = new Vector3(random.Range(-0.5f, 0.5f), random.Range(-0.5f, 0.5f), random.Range(-0.5f, 0.5f));
                direction = Vector3.UnitZ;
                break;
            default:
                {
                    // Cone: the tilt away from +Z grows from nothing at the centre to the angle at the rim.
                    var c = random.InsideUnitCircle;
                    position = new Vector3(c.X * r, c.Y * r, 0f);
                    var tilt = MathUtil.Clamp(shape.Angle, 0f, 90f) * MathUtil.Deg2Rad * MathF.Min(c.Length(), 1f);
                    var outward = Vec.Normalize(c);
                    var s = MathF.Sin(tilt);
                    direction = Vector3.Normalize(new Vector3(outward.X * s, outward.Y * s, MathF.Cos(tilt)));
                    break;
                }
        }

        if (shape.RandomDirectionAmount > 0f)
        {
            var mixed = Vector3.Lerp(direction, random.OnUnitSphere, MathUtil.Clamp01(shape.RandomDirectionAmount));
            direction = Vec.Normalize(mixed) is { } d && d != Vector3.Zero ? d : direction;
        }

        position *= shape.Scale;
        if (shape.Rotation != Vector3.Zero)
        {
            var q = Mathematics.Rotation.Euler(shape.Rotation);
            position = Vector3.Transform(position, q);
            direction = Vector3.Transform(direction, q);
        }

        position += shape.Position;
    }

    private void EnsureCapacity()
    {
        var max = Math.Max(0, Main.MaxParticles);
        if (particles.Length == max)
        {
            return;
        }

        // The maximum changed: keep the youngest particles that still fit.
        var resized = new Particle[max];
        count = Math.Min(count, max);
        Array.Copy(particles, resized, count);
        particles = resized;
    }
}
