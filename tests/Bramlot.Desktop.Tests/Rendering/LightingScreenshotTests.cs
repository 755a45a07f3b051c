using System.Numerics;
using Bramlot.Desktop.Testing;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Bramlot.Game.Effects;
using Bramlot.Game.Scenes;

namespace Bramlot.Desktop.Tests.Rendering;

/// <summary>
/// The battle's light as a player sees it, through the real renderer: the sunlit floor against
/// the standard lighting formula in linear light, the sun's shadow on High and none on Low, and
/// glows fading as they reach the camera.
/// </summary>
public sealed class LightingScreenshotTests
{
    // Play has started 4 s in; a third of a second more and the Gears stand ready.
    private const int PlayStartFrames = (4 * 60) + 20;

    private static readonly string shotFolder = Path.Combine(AppContext.BaseDirectory, "screenshots");

    public static TheoryData<bool, float, float> FloorPoints => new()
    {
        { true, 0f, 0f },
        { true, 6f, 12f },
        { true, -9f, 25f },
        { false, 0f, 0f },
        { false, -9f, 25f },
    };

    [DisplayTheory]
    [MemberData(nameof(FloorPoints))]
    public void The_sunlit_floor_shows_within_ten_levels_of_the_standard_formula_in_linear_light(bool high, float x, float z)
    {
        // The battle's own look: a pale grey floor a little glossy, the scene's default ambient,
        // a white sun of intensity 1 at 50° and a Gear-sized block off to the side casting its
        // shadow away from the points looked at.
        var floorColor = new Color(0.8f, 0.8f, 0.8f);
        var camera = new Vector3(0f, 4f, -8f);
        var point = new Vector3(x, 0f, z);
        var expected = 0;
        var shot = Run(high, $"floor-{(high ? "high" : "low")}-{x}-{z}.png", e =>
        {
            var c = e.CreateObject("Camera");
            c.Transform.Position = camera;
            c.Transform.LookAt(Vector3.Zero);
            c.AddComponent<Camera>().BackgroundColor = Color.Black;
            var sun = e.CreateObject("Sun").AddComponent<Light>();
            sun.Transform.Rotation = Rotation.Euler(50f, -30f, 0f);
            var floor = Primitives.CreateObject(e, PrimitiveType.Plane);
            floor.Transform.LocalScale = new Vector3(10f, 1f, 10f);
            var look = new Material(Shader.Standard) { Color = floorColor };
            look.SetFloat("_Glossiness", 0.2f);
            look.SetFloat("_Metallic", 0f);
            floor.GetComponent<MeshRenderer>()!.Material = look;
            var block = Primitives.CreateObject(e, PrimitiveType.Cube);
            block.Transform.Position = new Vector3(-20f, 2f, 0f);
            block.Transform.LocalScale = new Vector3(2f, 4f, 2f);

            // Diffuse and ambient, every colour given in sRGB taken into linear light, shown in sRGB.
            var sunLight = MathF.Max(Vector3.Dot(Vector3.UnitY, -sun.Direction), 0f) * sun.Intensity;
            var ambient = e.RenderSettings.AmbientFor(Vector3.UnitY);
            var lit = ToLinear(floorColor.R) * (ToLinear(ambient.R) + sunLight);
            expected = (int)MathF.Round(ToSrgb(lit) * 255f);
        });

        var (px, py) = ScreenPoints.Project(shot, camera, Vector3.Zero, point);
        var seen = shot[px, py];
        Assert.True(Math.Abs(seen.R - expected) <= 10 && Math.Abs(seen.G - expected) <= 10 && Math.Abs(seen.B - expected) <= 10, $"at ({px}, {py}): expected about {expected}, found {seen}");
    }

    [DisplayTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_block_above_the_floor_shadows_the_floor_under_it_on_High_alone(bool high)
    {
        // The sun straight down: the shadow lies right under the block, seen past its side.
        var camera = new Vector3(0f, 6f, -6f);
        var shot = Run(high, $"shadow-{(high ? "high" : "low")}.png", e =>
        {
            var c = e.CreateObject("Camera");
            c.Transform.Position = camera;
            c.Transform.LookAt(Vector3.Zero);
            c.AddComponent<Camera>().BackgroundColor = Color.Black;
            e.CreateObject("Sun").AddComponent<Light>().Transform.Rotation = Rotation.Euler(90f, 0f, 0f);
            var floor = Primitives.CreateObject(e, PrimitiveType.Plane);
            floor.Transform.LocalScale = new Vector3(4f, 1f, 4f);
            floor.GetComponent<MeshRenderer>()!.Material = new Material(Shader.Standard) { Color = new Color(0.8f, 0.8f, 0.8f) };
            var block = Primitives.CreateObject(e, PrimitiveType.Cube);
            block.Transform.Position = new Vector3(0f, 1.5f, 0f);
        });

        var (ux, uy) = ScreenPoints.Project(shot, camera, Vector3.Zero, new Vector3(0f, 0f, 0.3f));
        var (bx, by) = ScreenPoints.Project(shot, camera, Vector3.Zero, new Vector3(3f, 0f, 0.3f));
        var under = shot[ux, uy];
        var beside = shot[bx, by];
        if (high)
        {
            Assert.True(under.G < beside.G * 0.5f, $"the floor under the block should lie in its shadow: {under} under it, {beside} beside it");
        }
        else
        {
            Assert.True(Math.Abs(under.G - beside.G) <= 3, $"Low draws no shadow: {under} under the block, {beside} beside it");
        }
    }

    [DisplayFact]
    public void In_the_battle_on_High_the_players_gear_shadows_the_floor_at_its_feet()
    {
        // The battle as play starts, both Gears boost-dashing at each other as the enemy
        // explodes, on High and on Low: only the sun's shadows tell the two pictures apart.
        var harness = RenderHarness.TryShared(out var reason) ?? throw new InvalidOperationException(reason);
        var with = EffectScreenshotTests.RunBattle(harness, PlayStartFrames + 8, "battle-shadow-high.png", PlayStartFrames, Dash, highQuality: true);
        var without = EffectScreenshotTests.RunBattle(harness, PlayStartFrames + 8, "battle-shadow-low.png", PlayStartFrames, Dash, highQuality: false);

        // The floor round the Gear's feet, and the Gear itself, darker by 60 levels in all on High.
        var (cx, cy) = ScreenPoints.FromBattleStart(with, BattleScene.PlayerStart);
        var darker = 0;
        for (var y = Math.Max(0, cy - 90); y < Math.Min(with.Height, cy + 90); y++)
        {
            for (var x = Math.Max(0, cx - 90); x < Math.Min(with.Width, cx + 90); x++)
            {
                var (a, b) = (with[x, y], without[x, y]);
                darker += (b.R + b.G + b.B) - (a.R + a.G + a.B) > 60 ? 1 : 0;
            }
        }

        Assert.True(darker > 800, $"on High only {darker} pixels round the player's feet lie darker than on Low: the Gear casts no shadow");
    }

    private static void Dash(GameEngine engine)
    {
        EffectScreenshotTests.Player(engine).HandleDash(true);
        EffectScreenshotTests.Enemy(engine).HandleDash(true);
        EffectScreenshotTests.Enemy(engine).GetComponent<ExplosionEffect>()!.TriggerExplosionTest();
    }

    [DisplayTheory]
    [InlineData(0.5f)]
    [InlineData(1.4f)]
    [InlineData(2f)]
    [InlineData(4f)]
    public void An_added_glow_fades_as_it_comes_within_a_few_metres_of_the_camera(float distance)
    {
        // A glow square to the camera over black: what is left of it is the fade, which the
        // additive blend takes once more through the alpha.
        const float level = 0.8f;
        var shot = Run(high: true, $"near-fade-{distance}.png", e =>
        {
            e.CreateObject("Camera").AddComponent<Camera>().BackgroundColor = Color.Black;
            var glow = Primitives.CreateObject(e, PrimitiveType.Quad);
            glow.Transform.Position = new Vector3(0f, 0f, distance);
            glow.Transform.LocalScale = new Vector3(3f, 3f, 1f);
            glow.GetComponent<MeshRenderer>()!.Material = new Material(Shader.Find(Shader.ParticlesAdditiveName)) { Color = new Color(level, level, level) };
        });

        var fade = Math.Clamp((distance - 0.3f) / 2.2f, 0f, 1f);
        var expected = level * fade * fade * 255f;
        var seen = shot[shot.Width / 2, shot.Height / 2];
        Assert.True(Math.Abs(seen.G - expected) <= 6, $"at {distance} m: expected about {expected:F0}, found {seen}");
    }

    private static float ToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    private static float ToSrgb(float c) => c <= 0.0031308f ? c * 12.92f : (1.055f * MathF.Pow(c, 1f / 2.4f)) - 0.055f;

    private static Screenshot Run(bool high, string name, Action<GameEngine> build)
    {
        var harness = RenderHarness.TryShared(out var reason) ?? throw new InvalidOperationException(reason);
        return harness.Run(build, frames: 2, savePath: Path.Combine(shotFolder, name), highQuality: high);
    }
}
