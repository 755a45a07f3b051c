using System.Numerics;
using Bramlot.Desktop.Testing;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Game.Assets;
using Bramlot.Game.Gear;

namespace Bramlot.Desktop.Tests.Rendering;

/// <summary>
/// The two mechs side by side after the standing pose, on a lit floor, as the battle camera
/// sees them from behind and above, and once from the front. The PNGs land in the test
/// output's "screenshots" folder for a look by eye.
/// </summary>
public sealed class MechModelScreenshotTests
{
    private static readonly string shotFolder = Path.Combine(AppContext.BaseDirectory, "screenshots");
    private static readonly Vector3 playerAt = new(-1.4f, 0f, 0f);
    private static readonly Vector3 enemyAt = new(1.4f, 0f, 0f);

    public static TheoryData<string, float, float> Views => new()
    {
        // file, camera's yaw around the pair (0 = behind them), camera distance
        { "mechs-battle-camera.png", 0f, 7f },
        { "mechs-front.png", 180f, 5.5f },
        { "mechs-three-quarter.png", 155f, 4.5f },
    };

    [DisplayTheory]
    [MemberData(nameof(Views))]
    public void Player_and_enemy_mechs_stand_in_their_colours(string file, float yaw, float distance)
    {
        var harness = DisplayHarness.Shared();

        var target = new Vector3(0f, 1.1f, 0f);
        var camera = target + Vector3.Transform(new Vector3(0f, 2.4f, -distance), Rotation.Euler(0f, yaw, 0f));
        var shot = harness.Run(engine => Build(engine, camera, target, yaw), frames: 3, savePath: Path.Combine(shotFolder, file));

        // Sample the column of each mech from its feet to its head: the player's white and blue,
        // the enemy's red and dark armour, each within its own mech's outline.
        var (player, enemy) = (Sample(shot, camera, target, playerAt), Sample(shot, camera, target, enemyAt));
        Assert.True(player.Blue > 20, $"too few blue pixels on the player's mech: {player}");
        Assert.True(player.White > 20, $"too few white pixels on the player's mech: {player}");
        Assert.True(player.Red < 5, $"red pixels on the player's mech: {player}");
        Assert.True(enemy.Red > 20, $"too few red pixels on the enemy's mech: {enemy}");
        Assert.True(enemy.Dark > 20, $"too few dark pixels on the enemy's mech: {enemy}");
        // The red blade's hot core, added over the light floor and sky, burns to a few near-white pixels.
        Assert.True(enemy.Blue < 5 && enemy.White < 15, $"player colours on the enemy's mech: {enemy}");

        // The mech is about 2 m tall: its head shows at 1.9 m, and nothing of it at 2.45 m.
        var (hx, hy) = ScreenPoints.Project(shot, camera, target, (yaw == 0f ? playerAt : enemyAt) + new Vector3(0f, 1.9f, 0f));
        var (sx, sy) = ScreenPoints.Project(shot, camera, target, (yaw == 0f ? playerAt : enemyAt) + new Vector3(0f, 2.45f, 0f));
        Assert.True(IsMech(shot, hx, hy, 6), $"expected the mech's head around ({hx}, {hy})");
        Assert.False(IsMech(shot, sx, sy, 0), $"expected only background above the mech's head at ({sx}, {sy}), found {shot[sx, sy]}");
    }

    private static void Build(GameEngine engine, Vector3 cameraPosition, Vector3 target, float yaw)
    {
        // The sun shines over the camera's shoulder.
        MechStage.Build(engine, cameraPosition, target, sunYaw: yaw + 30f, floorScale: 4f);
        Gear(engine, "Player Gear", playerAt, MechScheme.Player);
        Gear(engine, "Enemy Gear", enemyAt, MechScheme.Enemy);
    }

    private static void Gear(GameEngine engine, string name, Vector3 at, MechScheme scheme)
    {
        var gear = engine.CreateObject(name);
        gear.Transform.Position = at;
        MechModel.Build(engine, gear.Transform, scheme);
        gear.AddComponent<VarkelIdlePose>();
    }

    private readonly record struct Counts(int Blue, int White, int Red, int Dark);

    private static Counts Sample(Screenshot shot, Vector3 camera, Vector3 target, Vector3 at)
    {
        var (x0, yFeet) = ScreenPoints.Project(shot, camera, target, at);
        var (_, yHead) = ScreenPoints.Project(shot, camera, target, at + new Vector3(0f, 2f, 0f));
        int blue = 0, white = 0, red = 0, dark = 0;
        for (var y = Math.Min(yHead, yFeet); y <= Math.Max(yHead, yFeet); y += 2)
        {
            for (var x = x0 - 40; x <= x0 + 40; x += 2)
            {
                var p = shot[x, y];
                if (p.B > 120 && p.B > p.R + 60 && p.B > p.G + 30)
                {
                    blue++;
                }
                else if (p.R > 190 && p.G > 190 && p.B > 190)
                {
                    white++;
                }
                else if (p.R > 120 && p.R > p.G + 70 && p.R > p.B + 70)
                {
                    red++;
                }
                else if (p.R < 70 && p.G < 70 && p.B < 80)
                {
                    dark++;
                }
            }
        }

        return new Counts(blue, white, red, dark);
    }

    // Unlike the empty background beside the mech on the same row: something the mech paints, within a few pixels.
    private static bool IsMech(Screenshot shot, int x, int y, int reach)
    {
        for (var dy = -reach; dy <= reach; dy++)
        {
            for (var dx = -reach; dx <= reach; dx++)
            {
                var row = Math.Clamp(y + dy, 0, shot.Height - 1);
                var p = shot[Math.Clamp(x + dx, 0, shot.Width - 1), row];
                var background = shot[Math.Max(0, x - 110), row];
                if (Math.Abs(p.R - background.R) + Math.Abs(p.G - background.G) + Math.Abs(p.B - background.B) > 40)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
