using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;

namespace Bramlot.Game.Effects;

/// <summary>
/// The sparks and the glow where a beam strikes, in the beam's colour. The battle's beam
/// template carries an inactive template of it; <see cref="Spawn"/> on the template plays a hit
/// on one of at most <see cref="PoolSize"/> reused copies, so hits cost no new objects once the
/// first few have played.
/// </summary>
public sealed class BeamHitEffect : Component
{
    /// <summary>The most hits that play at once; a further hit takes over the oldest.</summary>
    public const int PoolSize = 8;

    /// <summary>Sparks per hit.</summary>
    public const int SparkCount = 24;

    private const string TemplateName = "BeamHitEffect";

    private ParticleSystem? sparks;
    private ParticleSystem? glow;

    // The template's copies and the next one to take; null on the copies themselves.
    private List<BeamHitEffect>? pool;
    private int next;

    /// <summary>The sparks of this copy.</summary>
    public ParticleSystem? Sparks => sparks;

    /// <summary>The glow of this copy.</summary>
    public ParticleSystem? Glow => glow;

    /// <summary>True while this copy's sparks or glow are alive.</summary>
    public bool IsPlaying => sparks is { IsRunning: true } || glow is { IsRunning: true };

    /// <summary>The copies made so far (on the template).</summary>
    public int PooledCount => pool?.Count ?? 0;

    /// <summary>An inactive template of the effect under <paramref name="holder"/>, for a beam's hit effect.</summary>
    public static SceneObject CreateTemplate(GameEngine engine, Transform holder)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var o = engine.CreateObject(TemplateName, holder);
        var effect = o.AddComponent<BeamHitEffect>();
        effect.Build();
        effect.pool = [];
        return o;
    }

    /// <summary>Plays a hit at <paramref name="position"/> in <paramref name="color"/> on a free copy (or the oldest).</summary>
    public void Spawn(Vector3 position, Color color)
    {
        pool ??= [];
        BeamHitEffect? copy = null;
        for (var i = 0; i < pool.Count; i++)
        {
            if (pool[i].IsAlive && !pool[i].IsPlaying)
            {
                copy = pool[i];
                break;
            }
        }

        if (copy is null && pool.Count < PoolSize)
        {
            var clone = Engine.Instantiate(SceneObject, position, Quaternion.Identity);
            clone.Name = TemplateName + " " + pool.Count;
            copy = clone.GetComponent<BeamHitEffect>()!;
            pool.Add(copy);
        }

        if (copy is null)
        {
            pool.RemoveAll(static c => !c.IsAlive);
            if (pool.Count == 0)
            {
                return;
            }

            copy = pool[next % pool.Count];
            next++;
        }

        copy.Play(position, color);
    }

    protected override void OnCloned(Component original)
    {
        pool = null;
        sparks = SceneObject.Transform.Find("Sparks")?.SceneObject.GetComponent<ParticleSystem>();
        glow = SceneObject.Transform.Find("Glow")?.SceneObject.GetComponent<ParticleSystem>();
    }

    protected override void OnDestroy()
    {
        if (pool is null)
        {
            return;
        }

        foreach (var copy in pool)
        {
            Engine.Destroy(copy.SceneObject);
        }

        pool.Clear();
    }

    private void Play(Vector3 position, Color color)
    {
        Transform.Position = position;
        foreach (var ps in (ReadOnlySpan<ParticleSystem?>)[sparks, glow])
        {
            if (ps is null)
            {
                continue;
            }

            ps.Main.StartColor = new Color(MathF.Min(1f, color.R + 0.4f), MathF.Min(1f, color.G + 0.4f), MathF.Min(1f, color.B + 0.4f), 1f);
            ps.Stop(clear: true);
            ps.Play();
        }
    }

    private void Build()
    {
        sparks = ParticleFactory.Create(Transform, "Sparks", Vector3.Zero, SparkCount, Color.White, Shader.ParticlesAdditiveName);
        sparks.Main.Duration = 0.5f;
        sparks.Main.StartLifetime = new MinMaxCurve(0.2f, 0.45f);
        sparks.Main.StartSpeed = new MinMaxCurve(4f, 10f);
        sparks.Main.StartSize = new MinMaxCurve(0.15f, 0.4f);
        sparks.Main.GravityModifier = 0.6f;
        sparks.Shape.ShapeType = ParticleSystem.ShapeType.Sphere;
        sparks.Shape.Radius = 0.1f;
        sparks.ColorOverLifetime.Enabled = true;
        sparks.ColorOverLifetime.Color = ParticleFactory.Gradient([(0f, Color.White), (1f, Color.White)], [(0f, 1f), (0.6f, 0.8f), (1f, 0f)]);
        sparks.SizeOverLifetime.Enabled = true;
        sparks.SizeOverLifetime.Size = new MinMaxCurve(Curve.Linear(0f, 1f, 1f, 0.3f));
        sparks.Emission.SetBursts(new ParticleBurst(0f, SparkCount));

        glow = ParticleFactory.Create(Transform, "Glow", Vector3.Zero, 1, Color.White, Shader.ParticlesAdditiveName);
        glow.Main.Duration = 0.5f;
        glow.Main.StartLifetime = 0.2f;
        glow.Main.StartSpeed = 0f;
        glow.Main.StartSize = 3.2f;
        glow.Shape.Enabled = false;
        glow.ColorOverLifetime.Enabled = true;
        glow.ColorOverLifetime.Color = ParticleFactory.Gradient([(0f, Color.White), (1f, Color.White)], [(0f, 1f), (1f, 0f)]);
        glow.SizeOverLifetime.Enabled = true;
        glow.SizeOverLifetime.Size = new MinMaxCurve(Curve.Linear(0f, 0.6f, 1f, 1.2f));
        glow.Emission.SetBursts(new ParticleBurst(0f, 1));
    }
}
