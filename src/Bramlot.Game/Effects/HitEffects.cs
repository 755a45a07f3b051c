using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Physics;
using Bramlot.Engine.Rendering;
using Bramlot.Game.Gear;

namespace Bramlot.Game.Effects;

/// <summary>
/// What a hit that lands shows: a spark burst where the blow meets the hit Gear, a short shake
/// of the drawn view (stronger for a knockdown), a brief white flash on the hit Gear and, over
/// the slow motion that ends the battle, the "K.O." banner. The battle's builder places one when
/// <see cref="Scenes.BattleOptions.HitEffects"/> is on; without it none of this runs, and the
/// battle is the same frame for frame either way: the sparks draw from a random source of their
/// own, the shake reaches only <see cref="Camera.ViewOffset"/> (through a <see cref="CameraShake"/>
/// beside each drawing camera) and the flash only the emission of the Gear's own materials.
/// </summary>
public sealed class HitEffects : Component
{
    /// <summary>Spark bursts that play at once; a further hit takes over the oldest.</summary>
    public const int SparkBursts = 6;

    /// <summary>Sparks of a beam's or a saber's hit.</summary>
    public const int SparksPerHit = 20;

    /// <summary>Sparks of a knockdown.</summary>
    public const int SparksPerKnockdown = 44;

    /// <summary>
    /// Seconds of scaled time the white flash lasts: full white for its first third, then fading.
    /// As long as the hit's blink, which hides the model in every other twentieth of a second, so
    /// that the white shows in each of the blink's visible beats, dimmer each time.
    /// </summary>
    public const float FlashSeconds = 0.3f;

    // The seed of the sparks' own random source: any fixed number, so a seed still replays
    // the picture as well as the battle.
    private const int SparkSeed = 2641;

    private readonly ParticleSystem?[] sparks = new ParticleSystem?[SparkBursts];
    private readonly List<GearFlash> flashes = [];
    private int nextSparks;

    // The shake: its size in metres of view at the hit, its length in real seconds, the real
    // seconds since the hit and a clock for its wobble.
    private float shakeAmplitude;
    private float shakeSeconds;
    private float shakeAge;
    private float shakeClock;
    private bool registered;

    /// <summary>How the blow landed.</summary>
    public enum Blow
    {
        /// <summary>A beam's hit.</summary>
        Beam,

        /// <summary>A saber strike that stuns.</summary>
        Saber,

        /// <summary>A blow that knocks the Gear down.</summary>
        Knockdown,
    }

    /// <summary>The effects of the current engine's battle; null when it shows none.</summary>
    public static HitEffects? Instance => GameEngine.CurrentOrNull?.Singletons.Get<HitEffects>();

    /// <summary>The banner over the closing slow motion (set by the battle's builder).</summary>
    public KnockOutBanner? banner;

    /// <summary>The shake's offset of the drawn view now, in the camera's axes (x right, y up), in metres.</summary>
    public Vector3 ViewShake { get; private set; }

    /// <summary>The spark bursts, made at the start.</summary>
    public ReadOnlySpan<ParticleSystem?> SparkSystems => sparks;

    /// <summary>Metres of view a fresh shake of <paramref name="blow"/> moves by.</summary>
    public static float ShakeOf(Blow blow) => blow switch
    {
        Blow.Beam => 0.05f,
        Blow.Saber => 0.09f,
        _ => 0.22f,
    };

    /// <summary>Real seconds a shake of <paramref name="blow"/> lasts.</summary>
    public static float ShakeSecondsOf(Blow blow) => blow == Blow.Knockdown ? 0.5f : 0.28f;

    /// <summary>Shows the hit on <paramref name="victim"/> of a blow from the world point <paramref name="from"/>, when the battle shows hits.</summary>
    public static void Landed(GearController victim, Vector3 from, Blow blow)
    {
        ArgumentNullException.ThrowIfNull(victim);
        victim.Engine.Singletons.Get<HitEffects>()?.Show(victim, from, blow);
    }

    /// <summary>Shows the "K.O." banner of <paramref name="engine"/>'s battle, when it shows hits.</summary>
    public static void KnockOut(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Singletons.Get<HitEffects>()?.banner?.Show();
    }

    /// <summary>
    /// Where a blow from <paramref name="from"/> meets <paramref name="victim"/>: the point of its
    /// capsule (the character mover's, or a 2 m tall, 0.5 m wide one on its feet) nearest the source.
    /// </summary>
    public static Vector3 ContactPoint(GearController victim, Vector3 from)
    {
        ArgumentNullException.ThrowIfNull(victim);
        var mover = victim.GetComponent<CharacterMover>();
        var centre = mover is not null ? mover.WorldCenter : victim.Transform.Position + Vector3.UnitY;
        var radius = mover?.Radius ?? 0.5f;
        var halfAxis = MathF.Max(0f, ((mover?.Height ?? 2f) * 0.5f) - radius);
        var onAxis = new Vector3(centre.X, Math.Clamp(from.Y, centre.Y - halfAxis, centre.Y + halfAxis), centre.Z);
        var toward = from - onAxis;
        var distance = toward.Length();
        if (distance < 1e-4f)
        {
            return onAxis + (victim.Transform.Forward * radius);
        }

        return onAxis + (toward * (MathF.Min(radius, distance) / distance));
    }

    /// <summary>Shows a hit on <paramref name="victim"/>: sparks, the shake and the white flash.</summary>
    public void Show(GearController victim, Vector3 from, Blow blow)
    {
        ArgumentNullException.ThrowIfNull(victim);
        var contact = ContactPoint(victim, from);
        PlaySparks(contact, from, blow == Blow.Knockdown ? SparksPerKnockdown : SparksPerHit);

        // A blow as strong as the one still shaking, or stronger, starts the shake again; a
        // weaker one leaves it to run out.
        var amplitude = ShakeOf(blow);
        if (amplitude >= CurrentShake())
        {
            shakeAmplitude = amplitude;
            shakeSeconds = ShakeSecondsOf(blow);
            shakeAge = 0f;
        }

        FlashOf(victim).Start();
    }

    /// <summary>The shake's size now, in metres of view.</summary>
    public float CurrentShake()
    {
        if (shakeSeconds <= 0f || shakeAge >= shakeSeconds)
        {
            return 0f;
        }

        var left = 1f - (shakeAge / shakeSeconds);
        return shakeAmplitude * left * left;
    }

    /// <summary>True while the white flash is on <paramref name="gear"/>.</summary>
    public bool IsFlashing(GearController gear)
    {
        foreach (var f in flashes)
        {
            if (f.Gear == gear)
            {
                return f.IsOn;
            }
        }

        return false;
    }

    protected override void Awake() => registered = Engine.Singletons.TryRegister(this);

    protected override void Start()
    {
        var random = new RandomSource(SparkSeed);
        for (var i = 0; i < sparks.Length; i++)
        {
            // Blended, not added: the arena's pale floor would swallow added light.
            var ps = ParticleFactory.Create(Transform, "HitSparks " + i, Vector3.Zero, SparksPerKnockdown, Color.White);
            ps.RandomSource = random;
            ps.Main.StartLifetime = new MinMaxCurve(0.15f, 0.4f);
            ps.Main.StartSpeed = new MinMaxCurve(5f, 13f);
            ps.Main.StartSize = new MinMaxCurve(0.15f, 0.4f);
            ps.Main.StartColor = new MinMaxGradient(new Color(1f, 0.95f, 0.55f, 1f), new Color(1f, 0.75f, 0.2f, 1f));
            ps.Main.GravityModifier = 1f;
            ps.Shape.ShapeType = ParticleSystem.ShapeType.Hemisphere;
            ps.Shape.Radius = 0.05f;
            ps.ColorOverLifetime.Enabled = true;
            ps.ColorOverLifetime.Color = ParticleFactory.Gradient(
                [(0f, Color.White), (0.4f, new Color(1f, 0.7f, 0.25f, 1f)), (1f, new Color(0.9f, 0.25f, 0.05f, 1f))],
                [(0f, 1f), (0.7f, 0.9f), (1f, 0f)]);
            ps.SizeOverLifetime.Enabled = true;
            ps.SizeOverLifetime.Size = new MinMaxCurve(Curve.Linear(0f, 1f, 1f, 0.2f));
            sparks[i] = ps;
        }
    }

    protected override void Tick()
    {
        var time = Engine.Time;

        // Paused, everything stands still, the shake's offset too; in the closing slow motion the
        // shake runs on real time, so it stays as short as it is at full speed.
        if (time.TimeScale > 0f)
        {
            shakeAge += time.RealDeltaTime;
            shakeClock += time.RealDeltaTime;
        }

        var size = CurrentShake();
        ViewShake = size <= 0f ? Vector3.Zero : new Vector3(
            size * MathF.Sin(shakeClock * 2f * MathF.PI * 23f),
            0.7f * size * MathF.Sin((shakeClock * 2f * MathF.PI * 29f) + 1.1f),
            0f);

        for (var i = 0; i < flashes.Count; i++)
        {
            flashes[i].Advance(time.FrameDeltaTime);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var f in flashes)
        {
            f.Stop();
        }

        if (registered)
        {
            Engine.Singletons.Unregister(this);
        }
    }

    private void PlaySparks(Vector3 contact, Vector3 from, int count)
    {
        var ps = sparks[nextSparks];
        nextSparks = (nextSparks + 1) % sparks.Length;
        if (ps is null || !ps.IsAlive)
        {
            return;
        }

        // The half sphere of sparks opens back toward where the blow came from.
        ps.Transform.Position = contact;
        ps.Transform.Rotation = Rotation.LookRotation(Vec.Normalize(from - contact), Vector3.UnitY);
        ps.Stop(clear: true);
        ps.Emit(count);
    }

    private GearFlash FlashOf(GearController gear)
    {
        foreach (var f in flashes)
        {
            if (f.Gear == gear)
            {
                return f;
            }
        }

        var flash = new GearFlash(gear);
        flashes.Add(flash);
        return flash;
    }

    // The white flash of one Gear, through the renderers its GearModel owns: every material they
    // draw with when the flash starts glows white, then fades back to its own emission, and each
    // is put back as it was.
    private sealed class GearFlash(GearController gear)
    {
        private readonly List<Renderer> renderers = [];
        private readonly List<(Material Material, bool Emission, Color Color)> touched = [];
        private float age = FlashSeconds;

        public GearController Gear { get; } = gear;

        public bool IsOn => age < FlashSeconds;

        public void Start()
        {
            if (renderers.Count == 0 && Gear.IsAlive)
            {
                GearModel.Of(Gear.SceneObject).GetRenderers(renderers);
            }

            // A hit during the flash starts it again on the materials it already holds.
            if (!IsOn)
            {
                Take();
            }

            age = 0f;
            Apply(1f);
        }

        public void Advance(float dt)
        {
            if (!IsOn)
            {
                return;
            }

            age += dt;
            if (!IsOn)
            {
                Stop();
                return;
            }

            // Full white for the first third, then fading out.
            Apply(MathF.Min(1f, (1f - (age / FlashSeconds)) * 1.5f));
        }

        public void Stop()
        {
            age = FlashSeconds;
            foreach (var (material, emission, color) in touched)
            {
                material.SetColor("_EmissionColor", color);
                if (!emission)
                {
                    material.DisableKeyword("_EMISSION");
                }
            }

            touched.Clear();
        }

        private void Take()
        {
            touched.Clear();
            for (var r = 0; r < renderers.Count; r++)
            {
                if (!renderers[r].IsAlive)
                {
                    continue;
                }

                var materials = renderers[r].Materials;
                for (var m = 0; m < materials.Count; m++)
                {
                    var material = materials[m];
                    touched.Add((material, material.IsKeywordEnabled("_EMISSION"), material.GetColor("_EmissionColor", Color.Black)));
                }
            }
        }

        private void Apply(float white)
        {
            foreach (var (material, _, color) in touched)
            {
                material.SetColor("_EmissionColor", Color.Lerp(color, Color.White, white));
                material.EnableKeyword("_EMISSION");
            }
        }
    }
}
