/*
 * Checks the two sparkle effects of the result screen, SimpleSparkleEffect and SparkleEffect: how
 * many sparkles they make, in which colour, how they fall and wrap round, and what shape they
 * have. Both read the stored battle result when they are set up, so a test has to write the
 * setting before it creates the effect and steps the first frame. Sparkles exist only after that
 * frame. The tests place or pick single sparkles and step on to see them return to the top, and
 * the last one inspects the star texture pixel by pixel.
 */
using System.Numerics;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.UI;
using Bramlot.Game.Effects;
using Bramlot.Game.Scenes;

namespace Bramlot.Game.Tests.Effects;

public sealed class SparkleEffectTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A canvas of known size for the effects to measure themselves against; its size is set by
    /// hand, as no window gives it one here.
    /// </summary>
    private RectTransform Canvas(float width = 1920f, float height = 1080f)
    {
        var canvas = RectTransform.Create(host.Engine, "Canvas");
        canvas.SceneObject.AddComponent<Canvas>();
        canvas.SizeDelta = new Vector2(width, height);
        return canvas;
    }

    /// <summary>
    /// Only a stored 1 counts as a win. Any other case listed, a missing setting included, gets the
    /// smaller pale blue set.
    /// </summary>
    public static TheoryData<int?, int, float> Results => new()
    {
        // stored "BattleResult" (null: none), sparkles, blue of their colour
        { 1, 60, 0.3f },
        { 2, 30, 1f },
        { null, 30, 1f },
        { 0, 30, 1f },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void The_simple_sparkles_are_gold_and_many_after_a_win_and_pale_blue_and_fewer_otherwise(int? result, int count, float blue)
    {
        if (result is { } r)
        {
            host.Engine.Settings.SetInt(SettingKeys.BattleResult, r);
        }

        var effect = SimpleSparkleEffect.Create(Canvas().Transform);
        host.Step();

        Assert.Equal(count, effect.Sparkles.Count);
        Assert.Equal("Sparkle_0", effect.Sparkles[0].Name);
        Assert.All(effect.Sparkles, s => Assert.Equal(blue, s.SceneObject.GetComponent<Image>()!.Color.B, 3));
        // With RaycastTarget off the sparkles do not catch pointer hits on the screen they cover.
        Assert.All(effect.Sparkles, s => Assert.False(s.SceneObject.GetComponent<Image>()!.RaycastTarget));
        Assert.True(host.LogSink.Contains($"[SimpleSparkleEffect] Created {count} sparkles"));
    }

    [Fact]
    public void Without_a_canvas_the_simple_sparkles_spread_over_1920_by_1080_and_keep_falling_and_wrapping()
    {
        var o = RectTransform.Create(host.Engine, "SparkleEffect");
        var effect = o.SceneObject.AddComponent<SimpleSparkleEffect>();
        host.Step();

        Assert.True(host.LogSink.Contains("[SimpleSparkleEffect] Canvas size: 1920 x 1080"));
        // 480 is half of the 960 from the centre to the side, so at least one sparkle must lie in
        // the outer half: they are not bunched in the middle.
        Assert.Contains(effect.Sparkles, s => MathF.Abs(s.AnchoredPosition.X) > 480f);
        // The 2 units below -540 allow for the frame already stepped: at 100 units a second and 60
        // frames a second a sparkle falls about 1.7 per frame.
        Assert.All(effect.Sparkles, s => Assert.InRange(s.AnchoredPosition.Y, -540f - 2f, 740f));

        // At 100 units a second a sparkle passes below -640 within 14 s and comes back at the top.
        var lowest = effect.Sparkles.MinBy(s => s.AnchoredPosition.Y)!;
        // The lowest sparkle wraps soonest, which keeps the loop short. Even one starting at 740
        // has 1380 units to fall to -640, or 13.8 s, so 14 s is enough.
        var seenTop = false;
        for (var i = 0; i < 60 * 14 && !seenTop; i++)
        {
            host.Step();
            seenTop = lowest.AnchoredPosition.Y > 600f;
        }

        Assert.True(seenTop);
        Assert.InRange(lowest.AnchoredPosition.X, -960f, 960f);
    }

    [Fact]
    public void Star_sparkles_follow_the_result_and_a_sparkle_below_the_bottom_comes_back_600_to_700_high()
    {
        host.Engine.Settings.SetInt(SettingKeys.BattleResult, 1);
        var rect = RectTransform.Create(host.Engine, "Sparkles", Canvas().Transform);
        var effect = rect.SceneObject.AddComponent<SparkleEffect>();
        host.Step();

        Assert.True(effect.IsVictory);
        Assert.Equal(40, effect.Particles.Count);
        Assert.All(effect.Particles, p => Assert.Equal("SparkleParticle", p.sparkleObject!.Name));
        Assert.All(effect.Particles, p => Assert.InRange(p.sparkleRect!.SizeDelta.X, 10f, 30f));
        Assert.True(host.LogSink.Contains("[SparkleEffect] Canvas found: Canvas"));

        var p0 = effect.Particles[0];
        // A tenth of a unit above the bottom at -600, so a single frame's fall takes it across and
        // the wrap happens in the very next step.
        p0.sparkleRect!.AnchoredPosition = new Vector2(0f, -599.9f);
        host.Step();
        Assert.InRange(p0.sparkleRect.AnchoredPosition.Y, 600f, 700f);
        Assert.InRange(p0.startPosition.X, -400f, 400f);
    }

    [Fact]
    public void The_count_and_colour_of_the_star_sparkles_can_change_and_nothing_is_left_when_they_go()
    {
        var rect = RectTransform.Create(host.Engine, "Sparkles", Canvas().Transform);
        var effect = rect.SceneObject.AddComponent<SparkleEffect>();
        host.Step();
        Assert.Equal(20, effect.Particles.Count);
        Assert.True(host.LogSink.Contains("[SparkleEffect] Is Victory: False"));

        effect.SetSparkleCount(25);
        Assert.Equal(25, effect.Particles.Count);
        // Held before shrinking, since the list drops its last entries first and the object could
        // not be reached through it afterwards.
        var removed = effect.Particles[^1].sparkleObject!;
        effect.SetSparkleCount(5);
        Assert.Equal(5, effect.Particles.Count);
        Assert.True(removed.IsDestroyed);

        // Each sparkle has its own alpha, and a new colour replaces only red, green and blue: the
        // 1 passed as alpha must not show up.
        var alpha = effect.Particles[0].image!.Color.A;
        effect.SetSparkleColor(new Color(0f, 1f, 0f, 1f));
        Assert.Equal(new Color(0f, 1f, 0f, alpha), effect.Particles[0].image!.Color);

        var objects = host.Engine.ObjectCount;
        host.Engine.Destroy(rect.SceneObject);
        host.Step();
        // Seven objects go: the five sparkles left, the object that carried the effect, and one
        // more that belongs with them.
        Assert.Equal(objects - 7, host.Engine.ObjectCount);
    }

    [Fact]
    public void The_result_screen_puts_the_simple_sparkles_over_its_canvas()
    {
        host.Engine.Scenes.Register(SceneNames.ResultScene, ResultScene.Build);
        host.LoadScene(SceneNames.ResultScene);
        host.Step(2);

        var effect = host.Engine.FindObjectOfType<SimpleSparkleEffect>();
        Assert.NotNull(effect);
        Assert.Equal(SimpleSparkleEffect.ObjectName, effect.Name);
        Assert.NotNull(effect.SceneObject.Transform.Parent!.SceneObject.GetComponent<Canvas>());
        // No battle result was stored, so the screen shows the smaller set of 30.
        Assert.Equal(30, effect.Sparkles.Count);
    }
    [Fact]
    public void The_result_screens_confetti_are_five_pointed_stars_with_soft_edges()
    {
        var effect = SimpleSparkleEffect.Create(Canvas().Transform);
        host.Step();
        var texture = effect.Sparkles[0].SceneObject.GetComponent<Image>()!.Sprite!.Texture;
        // Half the width serves as the centre in both directions, so the texture is taken to be
        // square.
        var half = texture.Width / 2f;

        // Round a circle through the arms: a square or a disc is one solid ring, a four-pointed
        // sparkle four arms; a five-pointed star crosses five arms with a gap between each two.
        var arms = 0;
        // Starts from the last sample of the circle, so an arm lying across 0 degrees is counted
        // once and not missed or split. Each change from outside to inside is one arm.
        var wasInside = Alpha(texture, half, half, 0.7f, 359.5f) > 0.5f;
        for (var degree = 0.5f; degree < 360f; degree += 1f)
        {
            var inside = Alpha(texture, half, half, 0.7f, degree) > 0.5f;
            arms += inside && !wasInside ? 1 : 0;
            wasInside = inside;
        }

        Assert.Equal(5, arms);
        Assert.Equal(1f, texture.GetPixel((int)half, (int)half).A, 3);
        Assert.Equal(0f, texture.GetPixel(0, 0).A, 3);

        // Along the edges some pixels are partly covered, so the star is not drawn with jagged steps.
        var partial = 0;
        for (var y = 0; y < texture.Height; y++)
        {
            for (var x = 0; x < texture.Width; x++)
            {
                var a = texture.GetPixel(x, y).A;
                partial += a > 0.05f && a < 0.95f ? 1 : 0;
            }
        }

        Assert.True(partial > 40, $"only {partial} partly covered pixels along the star's edges");

        // Alpha at a point given by its angle and its distance from the centre as a share of the
        // half width. At 0.7 the ring stays well inside the texture: with a width of 64, degree 0
        // reads x = 32 + 22.4, cut to 54.
        static float Alpha(Bramlot.Engine.Rendering.Texture2D t, float cx, float cy, float share, float degree)
        {
            var angle = degree * MathF.PI / 180f;
            var x = (int)(cx + (share * cx * MathF.Cos(angle)));
            var y = (int)(cy + (share * cy * MathF.Sin(angle)));
            return t.GetPixel(x, y).A;
        }
    }
}
