using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Physics;
using Bramlot.Engine.Rendering;
using Bramlot.Game.Audio;
using Bramlot.Game.Effects;
using Bramlot.Game.Gear;

namespace Bramlot.Game.Combat;

/// <summary>
/// One beam shot: a thin glowing rod with a fading trail that flies straight at a fixed speed,
/// may bend toward its target while the target stays close, hurts the first Gear other than its
/// shooter that enters its trigger, and vanishes on a Gear, on the arena or after its lifetime.
/// The firing Gear takes a shot of the beam template with <see cref="Launch"/> at the spawn point
/// and calls <see cref="Initialize"/> on it at once. A shot launched so is pooled: when it hits or
/// its lifetime runs out it is switched off and kept by the template, and the next launch flies it
/// again with the template's settings instead of cloning a new one. A shot cloned by hand is
/// destroyed as usual.
/// </summary>
public sealed class BeamProjectile : Component, ITriggerHandler
{
    /// <summary>The distance within which a player's beam gets the strong homing.</summary>
    public const float PlayerHomingDistance = 90f;

    /// <summary>The homing strength of a player's beam fired from within <see cref="PlayerHomingDistance"/>.</summary>
    public const float PlayerHomingStrength = 8f;

    /// <summary>Seconds a hit effect's clone lives.</summary>
    public const float HitEffectLifetime = 2f;

    private const string EmissionColorProperty = "_EmissionColor";

    private static readonly Lazy<Mesh> coreMesh = new(BuildCoreMesh);

    public float speed = 20f;
    public float damage = 100f;
    public float lifeTime = 5f;
    public float homingStrength = 5f;
    public float homingRange = 15f;
    public SceneObject? hitEffect;
    public TrailRenderer? trailRenderer;
    public Color beamColor = new(0f, 1f, 1f, 1f);
    public float trailWidth = 0.2f;
    public float trailTime = 0.5f;
    public float beamCoreSize = 0.1f;

    private Transform? target;
    private Vector3 direction;
    private bool isHoming = true;
    private GearController? shooter;

    // The target's parts the homing reads every frame, looked up once.
    private GearController? targetGear;
    private CharacterMover? targetMover;

    // Pooling: on the template, the shots waiting to fly again; on a launched shot, the template
    // it goes back to. A shot that is back in the pool is retired until its next launch.
    private List<BeamProjectile>? pool;
    private BeamProjectile? home;
    private bool retired;

    // The lifetime of a pooled shot, counted from its first frame like a delayed destruction.
    private bool flightClockPending;
    private long firstFrame;
    private double flown;

    // The core material the shot made for itself once and recolours on every flight.
    private Material? coreMaterial;
    private Gradient? spareTrailGradient;

    /// <summary>The homing target, or null.</summary>
    public Transform? Target => target;

    /// <summary>The unit flight direction.</summary>
    public Vector3 Direction => direction;

    /// <summary>True while the beam still steers toward its target; once false it stays false.</summary>
    public bool IsHoming => isHoming;

    /// <summary>The Gear that fired, or null.</summary>
    public GearController? Shooter => shooter;

    /// <summary>True while a launched shot waits in its template's pool (switched off) for its next flight.</summary>
    public bool IsRetired => retired;

    /// <summary>The shots of this template that wait in its pool.</summary>
    public int PooledCount => pool?.Count ?? 0;

    /// <summary>
    /// A shot of <paramref name="template"/> at a position and rotation, active: one that flew
    /// before and waits in the template's pool, reset to the template's settings, or a new clone
    /// that will go back to that pool. A template without a <see cref="BeamProjectile"/> is just
    /// cloned.
    /// </summary>
    public static SceneObject Launch(SceneObject template, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        var source = template.GetComponent<BeamProjectile>();
        if (source is null)
        {
            return template.Engine.Instantiate(template, position, rotation);
        }

        var pool = source.pool ??= [];
        while (pool.Count > 0)
        {
            var shot = pool[^1];
            pool.RemoveAt(pool.Count - 1);
            if (shot.IsAlive)
            {
                shot.Relaunch(source, position, rotation);
                return shot.SceneObject;
            }
        }

        var clone = template.Engine.Instantiate(template, position, rotation);
        clone.GetComponent<BeamProjectile>()!.home = source;
        return clone;
    }

    /// <summary>
    /// Aims the shot. A player's beam homes hard (strength 8) at a target within 90 m and not
    /// at all at one farther away; the colour follows the shooter: blue for the player, red for
    /// the enemy.
    /// </summary>
    public void Initialize(Vector3 initialDirection, GearController? projectileShooter, Transform? homingTarget)
    {
        direction = Vec.Normalize(initialDirection);
        shooter = projectileShooter is not null && projectileShooter.IsAlive ? projectileShooter : null;
        target = homingTarget;
        targetGear = target?.SceneObject.GetComponent<GearController>();
        targetMover = target?.SceneObject.GetComponent<CharacterMover>();

        if (shooter is not null)
        {
            var name = shooter.gearName;
            if (target is not null && name.Contains("Player", StringComparison.Ordinal))
            {
                if (Vector3.Distance(shooter.Transform.Position, target.Position) <= PlayerHomingDistance)
                {
                    homingStrength = PlayerHomingStrength;
                }
                else
                {
                    homingStrength = 0f;
                    isHoming = false;
                }
            }

            if (name.Contains("Player", StringComparison.Ordinal))
            {
                beamColor = new Color(0f, 0f, 1f, 1f);
            }
            else if (name.Contains("Enemy", StringComparison.Ordinal))
            {
                beamColor = new Color(1f, 0f, 0f, 1f);
            }

            SetUpCore();
            SetUpTrail();
        }

        Transform.Rotation = Rotation.LookRotation(direction, Vector3.UnitY);
    }

    /// <summary>Stops the homing for good.</summary>
    public void DisableHoming() => isHoming = false;

    void ITriggerHandler.OnTriggerEnter(Collider other)
    {
        if (SceneObject.IsDestroyed || retired)
        {
            return;
        }

        var o = other.SceneObject;
        var gear = o.GetComponent<GearController>();
        if (gear is not null && gear != shooter)
        {
            if (gear.TakeDamage(damage, true, false, Vector3.Zero))
            {
                HitEffects.Landed(gear, Transform.Position, HitEffects.Blow.Beam);
            }

            // Heard where it hits on the screen; the enemy's shots, as its other sounds, quieter.
            SoundManager.Instance.PlayBeamHitSound(Transform.Position, shooter is not null && shooter.gearName.Contains("Enemy", StringComparison.Ordinal) ? 0.3f : 1f);
            Hit();
            return;
        }

        // The shooter's own capsule and anything that is neither a Gear nor the arena let it through.
        if (o.Layer == Layers.Environment)
        {
            Hit();
        }
    }

    protected override void Start() => BeginFlight();

    protected override void Tick()
    {
        if (flightClockPending)
        {
            // A pooled shot's first frame after its launch: the set-up a new clone gets from Start.
            BeginFlight();
        }

        var dt = Time.DeltaTime;
        if (isHoming && target is not null && target.SceneObject.IsAlive)
        {
            Home(dt);
        }

        Transform.Position += direction * speed * dt;
    }

    protected override void LateTick()
    {
        if (home is null || retired || flightClockPending)
        {
            return;
        }

        // Counted like the engine's delayed destruction: the frames after the first, in scaled
        // time, with the same tolerance; the shot goes back when its lifetime has passed.
        if (Time.FrameCount > firstFrame)
        {
            flown += Time.FrameDeltaTime;
        }

        if (flown + 1e-6 >= lifeTime)
        {
            Retire();
        }
    }

    protected override void OnCloned(Component original)
    {
        // A clone shares the template's fields; its pool and its own materials are not its own.
        pool = null;
        home = null;
        retired = false;
        coreMaterial = null;
        spareTrailGradient = null;
    }

    protected override void OnDestroy()
    {
        if (pool is null)
        {
            return;
        }

        foreach (var shot in pool)
        {
            Engine.Destroy(shot.SceneObject);
        }

        pool.Clear();
    }

    // Set-up before the first frame: the lifetime starts, the trail is found, core and trail are set up again.
    private void BeginFlight()
    {
        flightClockPending = false;
        if (home is null)
        {
            Engine.Destroy(SceneObject, lifeTime);
        }
        else
        {
            firstFrame = Time.FrameCount;
            flown = 0;
        }

        trailRenderer ??= GetComponent<TrailRenderer>();
        SetUpCore();
        SetUpTrail();
    }

    // Back to the pool's template settings, placed and switched on again, its old trail gone.
    private void Relaunch(BeamProjectile source, Vector3 position, Quaternion rotation)
    {
        speed = source.speed;
        damage = source.damage;
        lifeTime = source.lifeTime;
        homingStrength = source.homingStrength;
        homingRange = source.homingRange;
        hitEffect = source.hitEffect;
        beamColor = source.beamColor;
        trailWidth = source.trailWidth;
        trailTime = source.trailTime;
        beamCoreSize = source.beamCoreSize;
        target = null;
        targetGear = null;
        targetMover = null;
        shooter = null;
        direction = Vector3.Zero;
        isHoming = true;
        retired = false;
        flightClockPending = true;
        Transform.SetPositionAndRotation(position, rotation);
        if (trailRenderer is not null && trailRenderer.IsAlive)
        {
            trailRenderer.Clear();
        }

        SceneObject.SetActive(true);
    }

    // Where a new clone would be destroyed, a pooled shot is switched off and kept for the next launch.
    private void Retire()
    {
        if (home is null || home.IsDestroyed)
        {
            Engine.Destroy(SceneObject);
            return;
        }

        retired = true;
        flightClockPending = false;
        SceneObject.SetActive(false);
        (home.pool ??= []).Add(this);
    }

    private void Home(float dt)
    {
        var here = Transform.Position;
        var aim = target!.Position;
        if (Vector3.Distance(here, aim) > homingRange)
        {
            isHoming = false;
            return;
        }

        // A step shakes off a homing beam, for good.
        if (targetGear is not null && targetGear.IsAlive && targetGear.CurrentMovementState == GearController.MovementState.Stepping)
        {
            isHoming = false;
            return;
        }

        if (targetMover is not null && targetMover.IsAlive)
        {
            aim.Y += targetMover.Center.Y;
        }

        var toAim = Vec.Normalize(aim - here);
        var turn = Rotation.Slerp(Quaternion.Identity, Rotation.FromToRotation(direction, toAim), MathF.Min(1f, homingStrength * dt));
        direction = Vec.Normalize(Vector3.Transform(direction, turn));
        Transform.Rotation = Rotation.LookRotation(direction, Vector3.UnitY);
    }

    private void Hit()
    {
        if (hitEffect is not null && hitEffect.IsAlive)
        {
            // A pooled hit effect plays on one of its reused copies; any other is cloned for a while.
            if (hitEffect.GetComponent<BeamHitEffect>() is { } pooled)
            {
                pooled.Spawn(Transform.Position, beamColor);
            }
            else
            {
                var effect = Engine.Instantiate(hitEffect, Transform.Position, Quaternion.Identity);
                Engine.Destroy(effect, HitEffectLifetime);
            }
        }

        if (trailRenderer is not null && trailRenderer.IsAlive)
        {
            if (home is not null && trailRenderer.SceneObject == SceneObject)
            {
                // The trail goes off with the shot, as it went with a destroyed one.
                Retire();
                return;
            }

            trailRenderer.Transform.SetParent(null);
            Engine.Destroy(trailRenderer.SceneObject, trailRenderer.PointLifetime);
            trailRenderer = null;
        }

        if (home is not null)
        {
            Retire();
            return;
        }

        Engine.Destroy(SceneObject);
    }

    // The glowing rod: a capsule lying along the flight direction, thin in the other two.
    private void SetUpCore()
    {
        var renderer = GetComponent<Renderer>();
        if (renderer is null)
        {
            renderer = SceneObject.AddComponent<MeshRenderer>();
            ((MeshRenderer)renderer).Mesh = coreMesh.Value;
        }

        // A shot flying again keeps the material it made for itself and only recolours it.
        if (coreMaterial is null || renderer.Material != coreMaterial)
        {
            coreMaterial = new Material(Shader.Find(Shader.SpritesDefaultName)) { Name = "BeamCore" };
            renderer.Material = coreMaterial;
        }

        coreMaterial.Color = beamColor;
        Transform.LocalScale = new Vector3(beamCoreSize, beamCoreSize, 1f);
    }

    private void SetUpTrail()
    {
        if (trailRenderer is null || trailRenderer.IsDestroyed)
        {
            trailRenderer = SceneObject.AddComponent<TrailRenderer>();
            trailRenderer.Material = new Material(Shader.Find(Shader.SpritesDefaultName)) { Name = "BeamTrail" };
        }

        trailRenderer.PointLifetime = trailTime;
        trailRenderer.StartWidth = trailWidth;
        trailRenderer.EndWidth = trailWidth * 0.1f;

        // Setting keys copies them. A pooled shot flies for either Gear, so it keeps the gradient
        // of the other colour aside and swaps the two; a shot in the same colour keeps its own.
        ReadOnlySpan<(float Time, Color Color)> colorKeys = [(0f, beamColor), (1f, beamColor * 0.5f)];
        ReadOnlySpan<(float Time, float Alpha)> alphaKeys = [(0f, 1f), (1f, 0f)];
        var gradient = trailRenderer.ColorGradient;
        if (!HasKeys(gradient, colorKeys, alphaKeys))
        {
            if (home is null)
            {
                gradient.SetKeys(colorKeys, alphaKeys);
            }
            else
            {
                var other = spareTrailGradient is not null && HasKeys(spareTrailGradient, colorKeys, alphaKeys)
                    ? spareTrailGradient
                    : new Gradient(colorKeys, alphaKeys);
                spareTrailGradient = gradient;
                trailRenderer.ColorGradient = other;
            }
        }

        if (trailRenderer.Material is { } m)
        {
            m.Color = beamColor;
            if (m.HasProperty(EmissionColorProperty))
            {
                m.SetColor(EmissionColorProperty, beamColor * 2f);
            }
        }
    }

    private static bool HasKeys(Gradient gradient, ReadOnlySpan<(float Time, Color Color)> colorKeys, ReadOnlySpan<(float Time, float Alpha)> alphaKeys) =>
        gradient.ColorKeys.SequenceEqual(colorKeys) && gradient.AlphaKeys.SequenceEqual(alphaKeys);

    // The engine's capsule stands along Y; the beam's lies along Z, its flight direction.
    private static Mesh BuildCoreMesh()
    {
        var capsule = Primitives.Get(PrimitiveType.Capsule);
        var tip = Rotation.Euler(90f, 0f, 0f);
        var vertices = (Vector3[])capsule.Vertices.Clone();
        var normals = (Vector3[])capsule.Normals.Clone();
        for (var i = 0; i < vertices.Length; i++)
        {
            vertices[i] = Vector3.Transform(vertices[i], tip);
        }

        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = Vector3.Transform(normals[i], tip);
        }

        return new Mesh("BeamCore")
        {
            Vertices = vertices,
            Normals = normals,
            UV = (Vector2[])capsule.UV.Clone(),
            Triangles = (int[])capsule.Triangles.Clone(),
        };
    }
}
