using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Bramlot.Game.Gear;

namespace Bramlot.Game.Effects;

/// <summary>
/// The Gear's destruction: when its hit points reach 0 it fires a fast orange blast, a slower,
/// larger secondary cloud 0.4 s later and a white-hot flash at its middle. The lives flow hides
/// the Gear through <see cref="SetGearInvisible"/> half a second later and shows it again at
/// respawn through <see cref="OnRespawn"/>. One explosion per destruction: further HP events at
/// 0 do nothing until the respawn.
/// </summary>
public sealed class ExplosionEffect : Component, IGearExplosion
{
    /// <summary>Where the flash and the fireball sit above the Gear's feet: its chest, high enough that the floor does not cut the glow.</summary>
    public static readonly Vector3 FlashOffset = new(0f, 1.8f, 0f);

    public ParticleSystem? explosionParticles;
    public float explosionDuration = 2f;
    public Color explosionColor = new(1f, 0.5f, 0f, 1f);
    public int particleCount = 150;
    public float explosionRadius = 8f;
    public float explosionForce = 15f;
    public bool enableSecondaryExplosion = true;

    private GearController? gearController;
    private LivesController? livesController;
    private readonly List<Renderer> gearRenderers = [];
    private bool isExploding;
    private bool hasExploded;
    private ParticleSystem? secondaryExplosion;
    private ParticleSystem? flash;
    private ParticleSystem? fireball;
    private WaitForSeconds? wait;
    private RoutinePool<BlastRoutine>? blasts;
    private Action<float, float>? checkForExplosion;

    /// <summary>The white-hot flash at the blast's heart (particles live in world space, so hiding the Gear does not hide it).</summary>
    public ParticleSystem? Flash => flash;

    /// <summary>The dense ball of fire and smoke at the blast's heart.</summary>
    public ParticleSystem? Fireball => fireball;

    /// <summary>The slower secondary cloud, when enabled.</summary>
    public ParticleSystem? SecondaryExplosion => secondaryExplosion;

    /// <summary>True between the blast and the end of <see cref="explosionDuration"/>.</summary>
    public bool IsExploding() => isExploding;

    /// <summary>The lives of the Gear, which hide and show it through this effect; null without lives.</summary>
    public LivesController? Lives => livesController;

    /// <summary>True from the blast until the respawn.</summary>
    public bool HasExploded => hasExploded;

    /// <summary>Reacts to the Gear's hit points: at 0 it explodes once.</summary>
    public void CheckForExplosion(float currentHP, float maxHP)
    {
        if (currentHP <= 0f && !isExploding && !hasExploded)
        {
            hasExploded = true;
            RunRoutine(Explode());
        }
    }

    /// <summary>Hides the Gear and stops and clears the blast (the lives flow calls it half a second after the destruction).</summary>
    public void SetGearInvisible()
    {
        SetGearVisibility(false);
        explosionParticles?.Stop(clear: true);
        secondaryExplosion?.Stop(clear: true);
        flash?.Stop(clear: true);
        fireball?.Stop(clear: true);
    }

    /// <summary>Shows the Gear again and makes it ready to explode once more (the lives flow calls it at respawn).</summary>
    public void OnRespawn()
    {
        SetGearVisibility(true);
        isExploding = false;
        hasExploded = false;
        if (gearController is { IsAlive: true } gear)
        {
            // Renewed (removed, then added) so that it runs after every other handler. Once it is
            // the last one already, a renewal would change nothing but would build the Gear's
            // handler list twice.
            var handler = checkForExplosion ??= CheckForExplosion;
            if (!gear.IsLastHPHandler(handler))
            {
                gear.OnHPChanged -= handler;
                gear.OnHPChanged += handler;
            }
        }
    }

    /// <summary>Switches every renderer of the Gear on or off.</summary>
    public void SetGearVisibility(bool visible)
    {
        foreach (var r in gearRenderers)
        {
            if (r.IsAlive)
            {
                r.Enabled = visible;
            }
        }
    }

    /// <summary>Plays the blast now unless one is running (for testing).</summary>
    public void TriggerExplosionTest()
    {
        if (!isExploding)
        {
            RunRoutine(Explode());
        }
    }

    /// <summary>Stores the four settings and applies colour, count and speed to the main blast.</summary>
    public void SetExplosionSettings(Color color, int particles, float radius, float force)
    {
        explosionColor = color;
        particleCount = particles;
        explosionRadius = radius;
        explosionForce = force;
        if (explosionParticles is not null)
        {
            explosionParticles.Main.StartColor = color;
            explosionParticles.Main.MaxParticles = particles;
            explosionParticles.Main.StartSpeed = force;
        }
    }

    protected override void Start()
    {
        gearController = GetComponent<GearController>();
        livesController = GetComponent<LivesController>();
        GearModel.Of(SceneObject).GetRenderers(gearRenderers);
        explosionParticles ??= BuildMain();
        if (enableSecondaryExplosion)
        {
            secondaryExplosion = BuildSecondary();
        }

        flash = BuildFlash();
        fireball = BuildFireball();
        blasts ??= NewBlasts();
        if (gearController is not null)
        {
            gearController.OnHPChanged += CheckForExplosion;
        }
    }

    protected override void OnDestroy()
    {
        if (gearController is not null)
        {
            gearController.OnHPChanged -= CheckForExplosion;
        }
    }

    // A Gear explodes once per life; a second body is there for a blast that outlives the respawn.
    private RoutinePool<BlastRoutine> NewBlasts() => new(() => new BlastRoutine(this), 2);

    private BlastRoutine Explode() => (blasts ??= NewBlasts()).Take().Begin();

    /// <summary>
    /// The blast, by hand so that the body runs again: every part of it plays, and after the
    /// explosion's duration every part stops and its particles are cleared.
    /// </summary>
    private sealed class BlastRoutine(ExplosionEffect effect) : ReusableRoutine
    {
        private bool begun;

        public BlastRoutine Begin()
        {
            begun = false;
            return this;
        }

        protected override bool Pass()
        {
            var e = effect;
            if (!begun)
            {
                begun = true;
                e.isExploding = true;
                e.explosionParticles?.Play();
                if (e.enableSecondaryExplosion)
                {
                    e.secondaryExplosion?.Play();
                }

                e.flash?.Play();
                e.fireball?.Play();
                return Wait(WaitForSeconds.Cached(ref e.wait, e.explosionDuration));
            }

            e.explosionParticles?.Stop(clear: true);
            e.secondaryExplosion?.Stop(clear: true);
            e.flash?.Stop(clear: true);
            e.fireball?.Stop(clear: true);
            e.isExploding = false;
            return false;
        }
    }

    // The fast blast: 80 % of the particles at once and the rest 0.15 s later, flying out at the force.
    private ParticleSystem BuildMain()
    {
        var n = particleCount;
        var c = explosionColor;
        var ps = ParticleFactory.Create(Transform, "ExplosionParticles", Vector3.Zero, n, c);
        ps.Main.StartLifetime = 1.8f;
        ps.Main.StartSpeed = explosionForce;
        ps.Main.StartSize = new MinMaxCurve(0.2f, 0.65f);
        ps.Main.StartColor = c;
        SphereBurst(ps, 0.1f);
        ps.VelocityOverLifetime.Enabled = true;
        ps.VelocityOverLifetime.Radial = explosionForce;
        ps.VelocityOverLifetime.Space = ParticleSystem.Space.Local;
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = ParticleFactory.Gradient(
            [(0f, c), (0.4f, c), (0.8f, new Color(1f, 0f, 0f, 1f)), (1f, new Color(0.2f, 0.1f, 0.1f, 1f))],
            [(0f, 1f), (0.3f, 0.6f), (0.6f, 0.3f), (1f, 0f)]);
        ps.SizeOverLifetime.Enabled = true;

        // The sparks fly far, some toward the camera: past their burst they shrink, so that
        // those passing close to it stay sparks rather than a haze over the picture.
        ps.SizeOverLifetime.Size = new MinMaxCurve(new Curve((0f, 0.2f), (0.25f, 1f), (0.6f, 0.45f), (1f, 0.1f)));
        ps.Emission.SetBursts(new ParticleBurst(0f, (int)(n * 0.8f)), new ParticleBurst(0.15f, (int)(n * 0.2f)));
        return ps;
    }

    // The larger, slower cloud that follows 0.4 s later with half the particles.
    private ParticleSystem BuildSecondary()
    {
        var half = (int)(particleCount * 0.5f);
        var c = explosionColor;
        var ps = ParticleFactory.Create(Transform, "SecondaryExplosion", Vector3.Zero, half, c);
        ps.Main.StartLifetime = 2.2f;
        ps.Main.StartSpeed = explosionForce * 0.6f;
        ps.Main.StartSize = new MinMaxCurve(0.5f, 1.1f);
        ps.Main.StartColor = c;
        ps.Main.StartDelay = 0.4f;
        SphereBurst(ps, 0.3f);
        ps.VelocityOverLifetime.Enabled = true;
        ps.VelocityOverLifetime.Radial = explosionForce * 0.5f;
        ps.VelocityOverLifetime.Space = ParticleSystem.Space.Local;
        ps.ColorOverLifetime.Enabled = true;
        var hot = new Color(MathF.Min(c.R + 0.3f, 1f), MathF.Min(c.G + 0.3f, 1f), MathF.Min(c.B + 0.2f, 1f), 1f);
        ps.ColorOverLifetime.Color = ParticleFactory.Gradient(
            [(0f, hot), (0.5f, c), (0.8f, new Color(1f, 0f, 0f, 1f)), (1f, new Color(0.2f, 0.1f, 0.1f, 1f))],
            [(0f, 0.7f), (0.7f, 0.45f), (1f, 0f)]);
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Size = new MinMaxCurve(new Curve((0f, 0.3f), (0.3f, 1.8f), (1f, 0.1f)));
        ps.Emission.SetBursts(new ParticleBurst(0f, half));
        return ps;
    }

    // The light of the blast: two large additive glows at the Gear's chest that swell and fade
    // in half a second, so the explosion reads from across the arena.
    private ParticleSystem BuildFlash()
    {
        var ps = ParticleFactory.Create(Transform, "ExplosionFlash", FlashOffset, 2, Color.White, Shader.ParticlesAdditiveName);
        ps.Main.StartLifetime = new MinMaxCurve(0.4f, 0.55f);
        ps.Main.StartSpeed = 0f;
        ps.Main.StartSize = new MinMaxCurve(4f, 5.2f);
        ps.Main.StartColor = new Color(1f, 0.85f, 0.55f, 1f);
        ps.Shape.Enabled = false;
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = ParticleFactory.Gradient(
            [(0f, Color.White), (0.35f, new Color(1f, 0.6f, 0.2f, 1f)), (1f, new Color(0.8f, 0.15f, 0f, 1f))],
            [(0f, 1f), (0.3f, 0.8f), (1f, 0f)]);
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Size = new MinMaxCurve(new Curve((0f, 0.4f), (0.2f, 1f), (1f, 1.25f)));
        ps.Emission.SetBursts(new ParticleBurst(0f, 2));
        return ps;
    }

    // The body of the blast: a dense ball of yellow fire turning to orange and dark smoke that
    // grows slowly where the Gear stood, while the sparks of the main blast fly far out.
    private ParticleSystem BuildFireball()
    {
        var ps = ParticleFactory.Create(Transform, "ExplosionFireball", FlashOffset, 28, Color.White);
        ps.Main.StartLifetime = new MinMaxCurve(0.6f, 1f);
        ps.Main.StartSpeed = new MinMaxCurve(1.5f, 4.5f);
        ps.Main.StartSize = new MinMaxCurve(1.2f, 2.2f);
        ps.Main.StartColor = Color.White;
        SphereBurst(ps, 0.6f);
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = ParticleFactory.Gradient(
            [(0f, new Color(1f, 0.95f, 0.6f, 1f)), (0.25f, new Color(1f, 0.55f, 0.1f, 1f)), (0.6f, new Color(0.7f, 0.2f, 0.05f, 1f)), (1f, new Color(0.15f, 0.12f, 0.12f, 1f))],
            [(0f, 1f), (0.6f, 0.85f), (1f, 0f)]);
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Size = new MinMaxCurve(new Curve((0f, 0.5f), (0.3f, 1f), (1f, 1.4f)));
        ps.Emission.SetBursts(new ParticleBurst(0f, 22), new ParticleBurst(0.08f, 6));
        return ps;
    }

    private static void SphereBurst(ParticleSystem ps, float radius)
    {
        ps.Shape.Enabled = true;
        ps.Shape.ShapeType = ParticleSystem.ShapeType.Sphere;
        ps.Shape.Radius = radius;
        ps.Shape.RandomDirectionAmount = 1f;
    }
}
