using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Bramlot.Game.Gear;
using static Bramlot.Game.Gear.GearController;

namespace Bramlot.Game.Effects;

/// <summary>
/// Particle puffs that follow the Gear's movement from fixed points under it: dust at the feet
/// while walking, a burst at each step and each landing, a thruster plume from the back while
/// boost-dashing and a plume under the feet while in the air.
/// </summary>
public sealed class SimpleMovementEffects : Component
{
    private const string Source = nameof(SimpleMovementEffects);

    /// <summary>Where the foot, boost and jump emitters hang under the Gear.</summary>
    public static readonly Vector3 FootOffset = new(0f, 0.1f, -0.3f);

    /// <inheritdoc cref="FootOffset"/>
    public static readonly Vector3 BoostOffset = new(0f, 1.5f, -0.5f);

    /// <inheritdoc cref="FootOffset"/>
    public static readonly Vector3 JumpOffset = new(0f, 0.2f, 0f);

    /// <summary>Particles of a step burst.</summary>
    public const int StepBurstCount = 100;

    /// <summary>Particles of a landing burst.</summary>
    public const int LandingBurstCount = 40;

    /// <summary>Walking dust, and the colour of the foot and jump particles.</summary>
    public Color movementEffectColor = new(0.5f, 0.8f, 1f, 1f);

    /// <summary>Step burst colour.</summary>
    public Color stepEffectColor = new(1f, 1f, 1f, 1f);

    /// <summary>The thruster plume's colour.</summary>
    public Color boostEffectColor = new(1f, 0.9f, 0.3f, 1f);

    /// <summary>Seconds between walking puffs.</summary>
    public float effectInterval = 0.25f;

    private GearController? gearController;
    private ParticleSystem? footEffect;
    private ParticleSystem? boostEffect;
    private ParticleSystem? jumpEffect;
    /// <summary>
    /// Time.Now of the last walking puff, compared with effectInterval.
    /// </summary>
    private float lastEffectTime;
    /// <summary>
    /// Set once the current step has had its burst, so that later frames of the same step add none.
    /// </summary>
    private bool isEffectActive;
    /// <summary>
    /// The same kind of latch for the landing burst, cleared when the switch has run for a state
    /// other than LandingStun.
    /// </summary>
    private bool isLandingShown;

    /// <summary>The foot emitter (walking dust, step and landing bursts).</summary>
    public ParticleSystem? FootEffect => footEffect;

    /// <summary>The thruster plume.</summary>
    public ParticleSystem? BoostEffect => boostEffect;

    /// <summary>The plume under the feet while in the air.</summary>
    public ParticleSystem? JumpEffect => jumpEffect;

    /// <summary>Forgets the current step's burst and stops both plumes.</summary>
    public void StopAllEffects()
    {
        // The foot emitter is left alone. The next Tick judges the state afresh, so a Gear that is
        // still stepping bursts again and one still dashing or jumping gets its plume back.
        isEffectActive = false;
        StopPlume(boostEffect);
        StopPlume(jumpEffect);
    }

    /// <summary>Starts the dash plume by hand.</summary>
    public void TestDashEffect()
    {
        Log.Info(Source, "Manual dash effect test");
        // The plume lasts only until the next Tick that finds the Gear not dashing, which stops
        // it.
        StartPlume(boostEffect, "Boost effect is null!");
    }

    protected override void Start()
    {
        gearController = GetComponent<GearController>();
        if (gearController is null)
        {
            Log.Error(Source, "No GearController found! SimpleMovementEffects must be on the same object as the GearController.");
            Enabled = false;
            return;
        }

        var m = movementEffectColor;
        footEffect = Build("FootEffect", FootOffset, 300, looping: false);
        footEffect.Main.StartLifetime = 0.8f;
        footEffect.Main.StartSpeed = new MinMaxCurve(3f, 6f);
        footEffect.Main.StartSize = new MinMaxCurve(0.3f, 1f);
        footEffect.Main.GravityModifier = new MinMaxCurve(-0.3f, -0.8f);
        footEffect.Emission.SetBursts(new ParticleBurst(0f, 30));
        Shape(footEffect, ParticleSystem.ShapeType.Circle, 0.5f, 0f, new Vector3(-90f, 0f, 0f));
        Over(footEffect, Curve.Linear(0f, 1f, 1f, 0f), [(0f, Color.White), (0.3f, m), (1f, m * 0.7f)], [(0f, 0.9f), (0.5f, 0.6f), (1f, 0f)]);

        var b = boostEffectColor;
        // The plumes are thruster flames: drawn additively, they add light where they burn. They
        // stream back toward the camera behind the Gear, so they stay small and faint enough
        // that the Gear and its opponent show through them.
        boostEffect = Build("BoostEffect", BoostOffset, 200, looping: true, Shader.ParticlesAdditiveName);
        boostEffect.Main.StartLifetime = 0.8f;
        boostEffect.Main.StartSpeed = new MinMaxCurve(8f, 15f);
        boostEffect.Main.StartSize = new MinMaxCurve(0.3f, 1f);
        boostEffect.Main.StartColor = b;
        boostEffect.Emission.RateOverTime = 50f;
        Shape(boostEffect, ParticleSystem.ShapeType.Cone, 0.4f, 45f, new Vector3(180f, 0f, 0f));
        Over(boostEffect, Curve.Linear(0f, 0.6f, 1f, 1.3f), [(0f, Color.White), (0.3f, b), (1f, b * 0.6f)], [(0f, 0.85f), (0.4f, 0.6f), (1f, 0f)]);

        jumpEffect = Build("JumpEffect", JumpOffset, 200, looping: true, Shader.ParticlesAdditiveName);
        jumpEffect.Main.StartLifetime = 1.5f;
        jumpEffect.Main.StartSpeed = new MinMaxCurve(3f, 8f);
        jumpEffect.Main.StartSize = new MinMaxCurve(0.3f, 1f);
        jumpEffect.Main.GravityModifier = new MinMaxCurve(0.1f, 0.3f);
        jumpEffect.Emission.RateOverTime = 40f;
        Shape(jumpEffect, ParticleSystem.ShapeType.Circle, 0.5f, 0f, Vector3.Zero);
        Over(jumpEffect, Curve.Linear(0f, 1.2f, 1f, 0.4f), [(0f, Color.White), (0.2f, m), (1f, m * 0.8f)], [(0f, 0.85f), (0.6f, 0.6f), (1f, 0f)]);
    }

    protected override void Tick()
    {
        // Covers both a missing controller and one that has been destroyed; the emitters then stay
        // as they are.
        if (gearController is not { IsAlive: true } gear)
        {
            return;
        }

        var state = gear.CurrentMovementState;
        // Either sign of a dash is enough. The return skips the switch, so a dash makes no dust
        // and leaves both latches untouched.
        if (state == MovementState.Dashing || gear.IsCurrentlyDashing())
        {
            StartPlume(boostEffect, "Boost effect is null!");
            StopPlume(jumpEffect);
            return;
        }

        // Reached only when not dashing, so a dash in the air shows the thruster plume and not
        // this one.
        if (gear.IsCurrentlyJumping())
        {
            StartPlume(jumpEffect, "Jump effect is null!");
            StopPlume(boostEffect);
            return;
        }

        switch (state)
        {
            case MovementState.Stepping:
                if (!isEffectActive)
                {
                    FootBurst(stepEffectColor, StepBurstCount);
                    isEffectActive = true;
                }

                break;
            case MovementState.Walking:
                // With the interval of 0.25, a puff at 2.00 seconds is followed by one on the
                // first walking frame after 2.25.
                if (Time.Now - lastEffectTime > effectInterval)
                {
                    FootPuffs(movementEffectColor);
                    lastEffectTime = Time.Now;
                }

                break;
            case MovementState.LandingStun:
                // One ring of dust as the feet hit the floor.
                if (!isLandingShown)
                {
                    FootBurst(movementEffectColor, LandingBurstCount);
                    isLandingShown = true;
                }

                // A landing ends the step, so the next one may burst again.
                isEffectActive = false;
                break;
            default:
                isEffectActive = false;
                break;
        }

        if (state != MovementState.LandingStun)
        {
            isLandingShown = false;
        }

        // Only ground states get this far, and neither plume belongs to them. Calling this on each
        // frame is harmless because StopPlume acts only on a playing system.
        StopPlume(boostEffect);
        StopPlume(jumpEffect);
    }

    /// <summary>
    /// The material is plain white, so the colour comes from the particles. Emission starts
    /// switched off: StartPlume turns it on for the plumes, and the foot emitter is fed through
    /// Emit.
    /// </summary>
    private ParticleSystem Build(string name, Vector3 at, int max, bool looping, string shader = Shader.SpritesDefaultName)
    {
        var ps = ParticleFactory.Create(Transform, name, at, max, Color.White, shader);
        // The factory sets a one-second, non-looping system; the plumes need looping to last as
        // long as a dash or jump does.
        ps.Main.Looping = looping;
        ps.Main.StartColor = movementEffectColor;
        ps.Emission.Enabled = false;
        return ps;
    }

    private static void Shape(ParticleSystem ps, ParticleSystem.ShapeType type, float radius, float angle, Vector3 rotation)
    {
        ps.Shape.Enabled = true;
        ps.Shape.ShapeType = type;
        ps.Shape.Radius = radius;
        ps.Shape.Angle = angle;
        ps.Shape.Rotation = rotation;
    }

    private static void Over(ParticleSystem ps, Curve size, ReadOnlySpan<(float, Color)> colors, ReadOnlySpan<(float, float)> alphas)
    {
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Size = new MinMaxCurve(size);
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = ParticleFactory.Gradient(colors, alphas);
    }

    private void StartPlume(ParticleSystem? plume, string missing)
    {
        if (plume is null)
        {
            Log.Warning(Source, missing);
            return;
        }

        // Tick calls this on each frame of a dash or jump, so a plume that is already playing must
        // not be started again.
        if (!plume.IsPlaying)
        {
            plume.Emission.Enabled = true;
            plume.Play();
        }
    }

    private static void StopPlume(ParticleSystem? plume)
    {
        if (plume is { IsPlaying: true })
        {
            // Undoes what StartPlume switched on. Unlike FootBurst, this does not ask for the live
            // particles to be cleared.
            plume.Emission.Enabled = false;
            plume.Stop();
        }
    }

    private void FootBurst(Color color, int count)
    {
        if (footEffect is null)
        {
            Log.Warning(Source, "Foot effect is null!");
            return;
        }

        // Set before Emit, because steps and landings share this emitter with different colours.
        footEffect.Main.StartColor = color;
        // Clears the dust still in the air, so a burst replaces earlier particles instead of
        // adding to them.
        footEffect.Stop(clear: true);
        footEffect.Play();
        footEffect.Emit(count);
    }

    /// <summary>
    /// Scatters a few small batches behind the feet by moving the emitter before each one. The
    /// factory's world-space simulation lets batches already emitted stay where they are while the
    /// emitter moves on.
    /// </summary>
    private void FootPuffs(Color color)
    {
        if (footEffect is null)
        {
            Log.Warning(Source, "Foot effect is null!");
            return;
        }

        var random = Engine.Random;
        var node = footEffect.Transform;
        // The resting place is read first because each offset is added to it, not to the previous
        // puff's position.
        var home = node.LocalPosition;
        var puffs = random.Range(2, 4);
        for (var i = 0; i < puffs; i++)
        {
            // From the usual FootOffset, z runs from -0.7 to -0.4 and y from 0.1 to 0.2, so the
            // puffs appear behind the feet and slightly above the emitter's own height.
            node.LocalPosition = home + new Vector3(random.Range(-0.2f, 0.2f), random.Range(0f, 0.1f), random.Range(-0.4f, -0.1f));
            footEffect.Main.StartColor = color;
            footEffect.Emit(random.Range(5, 12));
        }

        // Without this the next call would take the last puff's place as home, and the emitter
        // would creep backwards as the Gear walks.
        node.LocalPosition = home;
    }
}
