/*
 * Plays the same battle once under each camera view and compares the two runs frame by frame. The
 * first test leaves the battle to the seeded AI and compares the tracks that CameraReport records.
 * The second feeds a fixed script of key presses to the player's Gear through Play, which returns
 * the Gear's path and how far the framing camera turned. Both also demand that enough happened,
 * since two runs in which nothing moves would agree as well.
 */
using System.Numerics;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Input;
using Bramlot.Engine.Mathematics;
using Bramlot.Game.AI;
using Bramlot.Game.Gear;
using Bramlot.Game.Scenes;
using Bramlot.Game.Settings;
using Bramlot.Game.UI;

namespace Bramlot.Game.Tests.UI;

/// <summary>The view the player chose is only what is drawn: the battles come out the same under either.</summary>
public sealed class CameraViewRulesTests
{
    public static TheoryData<int> Seeds => [1, 7, 13];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_watched_battle_is_the_same_frame_for_frame_under_either_view(int seed)
    {
        var battle = BattleOptions.Watch(EnemyAI.Difficulty.Normal, EnemyAI.Difficulty.Normal) with { Seed = seed };
        var framing = CameraReport.Run(battle, 1280, 720, maxSeconds: 40f, shown: CameraView.Framing);
        var follow = CameraReport.Run(battle, 1280, 720, maxSeconds: 40f, shown: CameraView.Follow);

        // Both Gears' places every frame, and what the main camera showed of the opponent.
        Assert.Equal(follow.Track, framing.Track);
        Assert.Equal(follow.Follow, framing.Follow);
        // Two very short runs would pass the comparisons above, so a minimum length is asked for;
        // checking one run is enough, as the two records have just been found equal.
        Assert.True(framing.Follow.Frames > 1000, $"only {framing.Follow.Frames} frames were compared");
    }

    // Forward held, a step to the right by a double press, forward and left held together.
    private static readonly (int Frame, Key Key, bool Down)[] script =
    [
        (0, Key.W, true), (90, Key.W, false),
        (100, Key.D, true), (103, Key.D, false), (106, Key.D, true), (109, Key.D, false),
        (140, Key.W, true), (150, Key.A, true), (260, Key.A, false), (300, Key.W, false),
    ];

    [Fact]
    public void Held_keys_move_the_gear_the_same_way_under_either_view_while_the_framing_view_turns()
    {
        var (framingPath, framingTurn) = Play(CameraView.Framing);
        var (followPath, _) = Play(CameraView.Follow);
        Assert.Equal(followPath.Count, framingPath.Count);
        for (var i = 0; i < followPath.Count; i++)
        {
            // Compared exactly, without a tolerance: the slightest influence of the view on the
            // movement counts as a failure.
            Assert.True(followPath[i] == framingPath[i], $"frame {i}: the player's Gear is at {framingPath[i]} under the framing view, {followPath[i]} under the follow view");
        }

        Assert.True(Vec.Horizontal(followPath[^1] - followPath[0]).Length() > 3f, "the Gear hardly moved");
        // If the view had not turned, keys read relative to the drawn camera would give the same
        // path, and the comparison would prove nothing.
        Assert.True(framingTurn > 10f, $"the framing view turned only {framingTurn}° while the keys were held");
    }

    // The player's Gear's place every frame of the script, and how far (degrees) the framing
    // camera's heading swung round over it.
    private static (List<Vector3> Path, float Turn) Play(CameraView view)
    {
        using var host = new HeadlessHost(1f / 60f, seed: 5, registerScenes: e =>
        {
            e.Scenes.Register(SceneNames.BattleScene, engine => BattleScene.Build(engine, BattleOptions.Default));
            e.Scenes.Register(SceneNames.ResultScene, static _ => { });
            e.Scenes.Register(SceneNames.MenuScene, static _ => { });
        });
        var settings = GameSettings.Of(host.Engine);
        // Set before the scene loads, so the chosen view holds from the battle's first frame.
        settings.Apply(settings.Current with { CameraView = view });
        host.LoadScene(SceneNames.BattleScene);
        host.Step();
        var manager = GameManager.Instance!;
        host.RunUntil(() => !manager.isCountdown, 5f, "the end of the countdown");
        var player = host.Engine.Find(BattleScene.PlayerGearName)!.GetComponent<GearController>()!;
        var framing = host.Engine.Find(FramingCamera.ObjectName)!.Transform;

        var path = new List<Vector3>();
        float? first = null;
        float least = 0f, most = 0f;
        var next = 0;
        // Runs 30 frames past the last key event: that one falls on frame 300, so frames 0 to 330
        // give 331 places.
        for (var frame = 0; frame <= script[^1].Frame + 30; frame++)
        {
            // Sends the events due this frame before it is stepped. The index only moves forward,
            // so the script must stay sorted by frame, or a late entry would block those after it.
            for (; next < script.Length && script[next].Frame == frame; next++)
            {
                if (script[next].Down)
                {
                    host.Input.PressKey(script[next].Key);
                }
                else
                {
                    host.Input.ReleaseKey(script[next].Key);
                }
            }

            host.Step();
            path.Add(player.Transform.Position);
            var forward = framing.Forward;
            var heading = MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
            first ??= heading;
            // Atan2 flips between 180° and -180°, so the turn is taken as an angle difference from
            // the first heading and not by plain subtraction.
            var turned = MathUtil.DeltaAngle(first.Value, heading);
            least = MathF.Min(least, turned);
            most = MathF.Max(most, turned);
        }

        return (path, most - least);
    }
}
