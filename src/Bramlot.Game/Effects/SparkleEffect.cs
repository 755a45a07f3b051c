/*
 * Clones a template image into a set of falling sparkles whose colour and number depend on the
 * stored battle result. The start step settles the result, makes sure there is a template and then
 * creates the sparkles, in that order, since creation does nothing without a template. Each clone
 * is paired with a record of its own random speeds and phases, and the frame step moves, spins and
 * fades it from that record. A sparkle that falls out is moved back up and reused, so the list
 * changes length only when sparkles are added, trimmed or cleared at the end.
 */
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Bramlot.Engine.UI;
using Bramlot.Game.Scenes;

namespace Bramlot.Game.Effects;

/// <summary>
/// Star-shaped sparkles for the result screen: they fall, sway, spin and twinkle across the
/// effect's rectangle and come back at the top when they leave at the bottom; gold and 40 of
/// them after a win, pale blue and 20 after a loss. Configured by the scene (a template of the
/// result screen may carry it); <see cref="SimpleSparkleEffect"/> is the default.
/// </summary>
public sealed class SparkleEffect : Component
{
    private const string Source = nameof(SparkleEffect);

    public SceneObject? sparkleTemplate;
    /// <summary>
    /// Start overwrites this with the victory or defeat count, and sparkleColor likewise.
    /// </summary>
    public int sparkleCount = 30;
    public float fallSpeed = 50f;
    public float swayAmount = 30f;
    public float swaySpeed = 2f;
    /// <summary>
    /// Positions are anchored ones; with the built template they count from the middle of the
    /// effect's rectangle. A width of 800 gives x from -400 to 400, and the two offsets give y from
    /// -600 to 600.
    /// </summary>
    public float spawnWidth = 800f;
    public float spawnHeightOffset = 600f;
    public float despawnYOffset = -600f;
    public Sprite[] sparkleSprites = [];
    /// <summary>
    /// Its alpha also scales the twinkle in Tick, so it dims all the sparkles together.
    /// </summary>
    public Color sparkleColor = new(1f, 1f, 0.8f, 0.8f);
    public float minSize = 10f;
    public float maxSize = 30f;
    public float rotationSpeed = 180f;
    public float twinkleSpeed = 2f;
    public float minAlpha = 0.3f;
    public float maxAlpha = 1f;
    public Color victoryColor = new(1f, 0.9f, 0.3f, 0.8f);
    public Color defeatColor = new(0.7f, 0.7f, 1f, 0.6f);
    public int victorySparkleCount = 40;
    public int defeatSparkleCount = 20;

    private readonly List<SparkleParticle> particles = [];
    private RectTransform? canvasRect;
    private bool isVictory;

    /// <summary>True when the stored battle result is a win.</summary>
    public bool IsVictory => isVictory;

    /// <summary>The live sparkles.</summary>
    public IReadOnlyList<SparkleParticle> Particles => particles;

    /// <summary>Adds <see cref="sparkleCount"/> sparkles at random heights.</summary>
    public void CreateSparkles()
    {
        for (var i = 0; i < sparkleCount; i++)
        {
            CreateSingleSparkle(randomY: true);
        }
    }

    /// <summary>Adds one sparkle: anywhere between the bottom and the top when <paramref name="randomY"/>, else just below the top.</summary>
    public void CreateSingleSparkle(bool randomY)
    {
        // Nothing is added without a template. SetSparkleCount tests for the same thing, as its
        // loop would otherwise never end.
        if (sparkleTemplate is null)
        {
            return;
        }

        var o = Engine.Instantiate(sparkleTemplate, Transform);
        // The built template is inactive, so its clone has to be switched on.
        o.SetActive(true);
        o.Name = "SparkleParticle";
        var rect = RectTransform.Of(o);
        var random = Engine.Random;
        var x = random.Range(-spawnWidth / 2f, spawnWidth / 2f);
        var y = randomY ? random.Range(despawnYOffset, spawnHeightOffset) : random.Range(spawnHeightOffset - 100f, spawnHeightOffset);
        rect.AnchoredPosition = new Vector2(x, y);
        var side = random.Range(minSize, maxSize);
        rect.SizeDelta = new Vector2(side, side);
        // A template set by the scene may lack an Image, so one is added where needed.
        var image = o.GetComponent<Image>() ?? o.AddComponent<Image>();
        // Each sparkle draws its own values so that they don't move in step. With fallSpeed at 50
        // it falls 25 to 75 units a second, and it may spin either way. Its baseAlpha is the
        // bright end of its twinkle.
        var particle = new SparkleParticle
        {
            sparkleObject = o,
            sparkleRect = rect,
            image = image,
            fallSpeed = random.Range(0.5f, 1.5f) * fallSpeed,
            swayPhase = random.Range(0f, MathF.PI * 2f),
            twinklePhase = random.Range(0f, MathF.PI * 2f),
            swayOffset = random.Range(0f, MathF.PI * 2f),
            rotationSpeed = random.Range(-rotationSpeed, rotationSpeed),
            baseAlpha = random.Range(minAlpha, maxAlpha),
            startPosition = new Vector2(x, y),
        };
        image.Color = sparkleColor;
        // With no sprites given, the clone keeps the template's.
        if (sparkleSprites.Length > 0)
        {
            image.Sprite = sparkleSprites[random.Range(0, sparkleSprites.Length)];
        }

        particles.Add(particle);
    }

    /// <summary>Adds or removes sparkles (from the end) until there are <paramref name="count"/>.</summary>
    public void SetSparkleCount(int count)
    {
        sparkleCount = count;
        while (particles.Count < count && sparkleTemplate is not null)
        {
            CreateSingleSparkle(randomY: true);
        }

        // The floor of zero stops the loop at an empty list. For a count of -3 the first loop does
        // not run, and this one removes all the sparkles and ends.
        while (particles.Count > Math.Max(0, count))
        {
            var last = particles[^1];
            particles.RemoveAt(particles.Count - 1);
            Engine.Destroy(last.sparkleObject);
        }
    }

    /// <summary>Recolours every sparkle, keeping each one's alpha.</summary>
    public void SetSparkleColor(Color color)
    {
        // Kept for sparkles made later, and because Tick reads its alpha: each image keeps its
        // present alpha only until the next Tick works it out again.
        sparkleColor = color;
        foreach (var p in particles)
        {
            if (p.image is { IsAlive: true } image)
            {
                image.Color = new Color(color.R, color.G, color.B, image.Color.A);
            }
        }
    }

    protected override void Start()
    {
        Log.Info(Source, "Starting sparkle effect initialization");
        var canvas = GetComponentInParent<Canvas>();
        if (canvas is not null)
        {
            canvasRect = canvas.SceneObject.GetComponent<RectTransform>();
            Log.Info(Source, "Canvas found: " + canvas.Name);
        }
        else
        {
            Log.Warning(Source, "No Canvas found in parent!");
        }

        isVictory = Engine.Settings.GetInt(SettingKeys.BattleResult, SettingKeys.DefaultBattleResult) == SettingKeys.PlayerWon;
        Log.Info(Source, $"Is Victory: {isVictory}");
        // Has to come before CreateSparkles. A template set beforehand is kept.
        if (sparkleTemplate is null)
        {
            Log.Info(Source, "Creating default sparkle template");
            sparkleTemplate = BuildTemplate();
        }

        (sparkleColor, sparkleCount) = isVictory ? (victoryColor, victorySparkleCount) : (defeatColor, defeatSparkleCount);
        Log.Info(Source, $"Creating {sparkleCount} sparkles with color {sparkleColor}");
        CreateSparkles();
        Log.Info(Source, $"Created {particles.Count} particles");
    }

    protected override void Tick()
    {
        var t = Time.Now;
        var dt = Time.DeltaTime;
        var random = Engine.Random;
        foreach (var p in particles)
        {
            // A destroyed sparkle is skipped but stays in the list, so it still counts towards the
            // number of particles.
            if (p.sparkleRect is not { IsAlive: true } rect)
            {
                continue;
            }

            var position = rect.AnchoredPosition;
            position.Y -= p.fallSpeed * dt;
            // Worked out from the fixed start x and the time, not from the last x, so the sway
            // never drifts: it stays within swayAmount, 30 by default, on either side.
            position.X = p.startPosition.X + (swayAmount * MathF.Sin((t * swaySpeed) + p.swayPhase));
            rect.AnchoredPosition = position;
            rect.Transform.Rotate(new Vector3(0f, 0f, p.rotationSpeed * dt));
            if (p.image is { IsAlive: true } image)
            {
                // Brings the sine from -1..1 to 0..1.
                var twinkle = MathUtil.Clamp01((MathF.Sin((t * twinkleSpeed) + p.twinklePhase) + 1f) * 0.5f);
                // Runs between minAlpha and the sparkle's baseAlpha, then is scaled by the shared
                // alpha. With 0.3, a baseAlpha of 0.8 and a twinkle of 0.5 that is 0.55, and times
                // the victory alpha of 0.8 it is 0.44.
                var alpha = (minAlpha + ((p.baseAlpha - minAlpha) * twinkle)) * sparkleColor.A;
                var c = image.Color;
                image.Color = new Color(c.R, c.G, c.B, alpha);
            }

            // Reuses the sparkle at a new x and 0 to 100 units above the top, so that those
            // leaving together don't return in a row. New phases change its sway and twinkle; its
            // size, fall speed, spin and baseAlpha stay.
            if (position.Y < despawnYOffset)
            {
                var x = random.Range(-spawnWidth / 2f, spawnWidth / 2f);
                p.startPosition = new Vector2(x, position.Y);
                rect.AnchoredPosition = new Vector2(x, spawnHeightOffset + random.Range(0f, 100f));
                p.swayPhase = random.Range(0f, MathF.PI * 2f);
                p.twinklePhase = random.Range(0f, MathF.PI * 2f);
            }
        }
    }

    protected override void OnDestroy()
    {
        foreach (var p in particles)
        {
            Engine.Destroy(p.sparkleObject);
        }

        particles.Clear();
    }

    // An inactive star image under the effect, cloned for every sparkle.
    private SceneObject BuildTemplate()
    {
        var rect = RectTransform.Create(Engine, "SparkleTemplate", Transform);
        // Centred anchors make the spawn ranges count from the middle of the parent, and the
        // clones inherit them.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = SparkleTextures.Star();
        image.RaycastTarget = false;
        // Keeps the template itself from showing as an extra, motionless star; it is not in the
        // particle list, so Tick never moves it.
        rect.SceneObject.SetActive(false);
        return rect.SceneObject;
    }

    /// <summary>One sparkle's object and the values it moves by.</summary>
    public sealed class SparkleParticle
    {
        public SceneObject? sparkleObject;
        public RectTransform? sparkleRect;
        public Image? image;
        public float fallSpeed;
        public float swayOffset;
        public float swayPhase;
        public float rotationSpeed;
        public float twinklePhase;
        public float baseAlpha;
        public Vector2 startPosition;
    }
}
