using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.UI;
using Bramlot.Game.Scenes;

namespace Bramlot.Game.Effects;

/// <summary>
/// The result screen's confetti: small five-pointed stars falling, turning and swaying across
/// the canvas and twinkling, gold and 60 of them after a win, pale blue and 30 after a loss. Add
/// it to an object stretched over the canvas (<see cref="Create"/> does both); it starts before
/// its first frame and runs as long as the screen.
/// </summary>
public sealed class SimpleSparkleEffect : Component
{
    private const string Source = nameof(SimpleSparkleEffect);

    /// <summary>The name of the object <see cref="Create"/> makes under the canvas.</summary>
    public const string ObjectName = "SparkleEffect";

    public float fallSpeed = 100f;
    public float swayAmount = 50f;
    public float swaySpeed = 1f;
    public Color victoryColor = new(1f, 0.9f, 0.3f, 1f);
    public Color defeatColor = new(0.7f, 0.7f, 1f, 1f);
    public float sparkleSize = 20f;

    private readonly List<RectTransform> sparkles = [];
    private readonly List<Image> images = [];
    private readonly List<float> swayOffsets = [];
    private readonly List<Vector2> startPositions = [];
    private bool isVictory;

    /// <summary>True when the stored battle result is a win.</summary>
    public bool IsVictory => isVictory;

    /// <summary>The sparkles' rectangles, in creation order.</summary>
    public IReadOnlyList<RectTransform> Sparkles => sparkles;

    /// <summary>An object "SparkleEffect" stretched over <paramref name="canvas"/> with the effect on it.</summary>
    public static SimpleSparkleEffect Create(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var rect = RectTransform.Create(canvas.SceneObject.Engine, ObjectName, canvas);
        rect.Stretch();
        return rect.SceneObject.AddComponent<SimpleSparkleEffect>();
    }

    protected override void Start()
    {
        Log.Info(Source, "Initializing...");
        isVictory = Engine.Settings.GetInt(SettingKeys.BattleResult, SettingKeys.DefaultBattleResult) == SettingKeys.PlayerWon;
        var color = isVictory ? victoryColor : defeatColor;
        var count = isVictory ? 60 : 30;
        var (halfWidth, halfHeight) = HalfExtents();
        Log.Info(Source, $"Canvas size: {halfWidth * 2f} x {halfHeight * 2f}");

        var sprite = SparkleTextures.ConfettiStar();
        var random = Engine.Random;
        for (var i = 0; i < count; i++)
        {
            var rect = RectTransform.Create(Engine, $"Sparkle_{i}", Transform);
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.SizeDelta = new Vector2(sparkleSize, sparkleSize);
            var image = rect.SceneObject.AddComponent<Image>();
            image.Sprite = sprite;
            image.Color = color;
            image.RaycastTarget = false;
            var position = new Vector2(random.Range(-halfWidth, halfWidth), random.Range(-halfHeight, halfHeight + 200f));
            rect.AnchoredPosition = position;
            sparkles.Add(rect);
            images.Add(image);
            swayOffsets.Add(random.Range(0f, MathF.PI * 2f));
            startPositions.Add(position);
        }

        Log.Info(Source, $"Created {count} sparkles");
    }

    protected override void Tick()
    {
        var (halfWidth, halfHeight) = HalfExtents();
        var t = Time.Now;
        var dt = Time.DeltaTime;
        var random = Engine.Random;
        for (var i = 0; i < sparkles.Count; i++)
        {
            var rect = sparkles[i];
            if (!rect.IsAlive)
            {
                continue;
            }

            var p = rect.AnchoredPosition;
            p.Y -= fallSpeed * dt;
            if (p.Y < -100f - halfHeight)
            {
                p = new Vector2(random.Range(-halfWidth, halfWidth), halfHeight + 100f);
                startPositions[i] = p;
            }
            else
            {
                p.X = startPositions[i].X + (MathF.Sin((t * swaySpeed) + swayOffsets[i]) * swayAmount);
            }

            rect.AnchoredPosition = p;
            rect.Transform.Rotate(new Vector3(0f, 0f, 90f * dt));
            var c = images[i].Color;
            images[i].Color = new Color(c.R, c.G, c.B, (MathF.Sin((t * 3f) + swayOffsets[i]) * 0.5f) + 0.5f);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var rect in sparkles)
        {
            Engine.Destroy(rect.SceneObject);
        }

        sparkles.Clear();
        images.Clear();
        swayOffsets.Clear();
        startPositions.Clear();
    }

    // Half the parent canvas's size; 960 × 540 without a canvas.
    private (float HalfWidth, float HalfHeight) HalfExtents()
    {
        var canvas = GetComponentInParent<Canvas>();
        if (canvas is null || canvas.SceneObject.GetComponent<RectTransform>() is not { } rect)
        {
            return (960f, 540f);
        }

        var r = rect.Rect;
        return (r.Width * 0.5f, r.Height * 0.5f);
    }
}
