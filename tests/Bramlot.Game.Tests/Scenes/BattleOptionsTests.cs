/*
 * Builds battles from different options on a headless engine and checks who flies each Gear, which
 * controls exist, whether losing the focus pauses and which camera is used. One theory registers
 * the scenes with the options directly, taking them by name from a shared dictionary. The other
 * tests go through the menu with a LoopHost, which clicks its buttons and waits for the battle to
 * load. What flies a Gear is turned into a short text by one helper, so expected pilots are
 * written as plain words.
 */
using Bramlot.Engine.Hosting;
using Bramlot.Game.AI;
using Bramlot.Game.Input;
using Bramlot.Game.Scenes;
using Bramlot.Game.Settings;
using Bramlot.Game.UI;

namespace Bramlot.Game.Tests.Scenes;

/// <summary>What each field of a battle's options makes of the battle scene, and how the menu carries them to its battles.</summary>
public sealed class BattleOptionsTests
{
    /// <summary>
    /// A theory row carries only the key, which keeps the rows readable as text. A row naming a key
    /// that is missing here fails with a KeyNotFoundException before any scene is built.
    /// </summary>
    private static readonly Dictionary<string, BattleOptions> battles = new()
    {
        ["a person against the stored difficulty"] = BattleOptions.Default,
        ["watched, each side at its own difficulty"] = BattleOptions.Watch(player: EnemyAI.Difficulty.Easy, enemy: EnemyAI.Difficulty.Hard),
        ["watched at the stored difficulty"] = BattleOptions.Watch(),
        ["the demo"] = BattleOptions.Demo,
        ["practice against a walking enemy"] = BattleOptions.Default with { Practice = new PracticeOptions { Enemy = PracticeOptions.EnemyBehaviour.Walk } },
        ["practice against a still enemy"] = BattleOptions.Default with { Practice = new PracticeOptions { Enemy = PracticeOptions.EnemyBehaviour.StandStill } },
        ["a watched battle asked to be a practice"] = BattleOptions.Watch() with { Practice = new PracticeOptions { Enemy = PracticeOptions.EnemyBehaviour.StandStill } },
        ["an easy enemy and a camera of its own"] = BattleOptions.Default with { Enemy = GearPilot.Computer(EnemyAI.Difficulty.Easy), Camera = CameraMode.FollowWithEnemyFacing },
    };

    // The stored difficulty is Hard throughout, so that "as stored" is told apart from the default Normal.
    public static TheoryData<string, string, string, bool, bool, CameraMode> Cases => new()
    {
        // battle, the player's pilot, the enemy's pilot, the controls on screen, the battle pauses when the window loses the focus, the camera
        { "a person against the stored difficulty", "none", "computer Hard attacking", true, true, CameraMode.Dynamic },
        { "watched, each side at its own difficulty", "computer Easy attacking", "computer Hard attacking", false, false, CameraMode.Dynamic },
        { "watched at the stored difficulty", "computer Hard attacking", "computer Hard attacking", false, false, CameraMode.Dynamic },
        { "the demo", "scripted 0", "scripted 0.5", true, false, CameraMode.Dynamic },
        { "practice against a walking enemy", "none", "computer Hard moving only", true, true, CameraMode.Dynamic },
        { "practice against a still enemy", "none", "none", true, true, CameraMode.Dynamic },
        { "a watched battle asked to be a practice", "computer Hard attacking", "computer Hard attacking", false, false, CameraMode.Dynamic },
        { "an easy enemy and a camera of its own", "none", "computer Easy attacking", true, true, CameraMode.FollowWithEnemyFacing },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_battle_scene_is_built_as_its_options_ask(string battle, string playerPilot, string enemyPilot, bool controls, bool pausesOnFocusLoss, CameraMode camera)
    {
        // The record itself is needed again below, because the expected practice flag is worked
        // out from it and not given in the row.
        var options = battles[battle];
        using var host = new HeadlessHost(1f / 60f, registerScenes: e => GameScenes.Register(e, options));
        // Stored before the load, so the scene finds Hard when it is built. Rows that give no
        // difficulty then read Hard, while the Easy rows show that a difficulty in the options
        // wins over the stored one.
        host.Engine.Settings.SetInt(SettingKeys.EnemyDifficulty, (int)EnemyAI.Difficulty.Hard);
        host.LoadScene(SceneNames.BattleScene);
        // One frame lets the components start; the difficulty read by Pilot is the one the
        // opponent plays at once started.
        host.Step();

        Assert.Equal(playerPilot, Pilot(host, BattleScene.PlayerGearName));
        Assert.Equal(enemyPilot, Pilot(host, BattleScene.EnemyGearName));
        Assert.Equal(controls, host.Engine.FindObjectOfType<KeyboardGamepadControls>() is not null);
        // The key and gamepad reader and the on-screen pad come and go together. The demo has both
        // although scripts fly its Gears, so the controls do not simply follow whether the focus
        // pause is on.
        Assert.Equal(controls, host.Engine.Find("VirtualPad") is not null);
        Assert.Equal(pausesOnFocusLoss, host.Engine.FindObjectOfType<PauseManager>()!.pauseOnFocusLoss);
        // A practice needs both the request and somebody playing: the watched battle with Practice
        // set expects false here, and its enemy still attacks.
        Assert.Equal(options.Practice is not null && !options.IsUnattended, GameManager.Instance!.isPractice);
        Assert.Equal(camera, host.Engine.FindObjectOfType<CameraController>()!.cameraMode);
    }

    [Theory]
    [InlineData("PracticeButton", "WalkButton", true)]
    [InlineData(null, "BattleStartButton", false)]
    public void The_menu_makes_its_battles_from_the_one_the_game_was_started_for(string? first, string then, bool practice)
    {
        // FollowFixed differs from the default's Dynamic, so a menu that began again from
        // BattleOptions.Default would fail the comparison below.
        var startedFor = BattleOptions.Default with { Camera = CameraMode.FollowFixed, Seed = 12 };
        using var loop = new LoopHost(battle: startedFor);
        loop.Load(SceneNames.MenuScene);
        // A practice takes two clicks, one to open the choice and one to make it; the real battle
        // starts with a single click, so its first name is null.
        if (first is not null)
        {
            loop.Click(first);
        }

        loop.Click(then);
        loop.RunUntilScene(SceneNames.BattleScene, 10f);
        loop.Host.Step();

        var next = GameSettings.Of(loop.Engine).NextBattle!;
        // Practice is copied from the result because it is the one field the menu may change; the
        // equality then covers the remaining ones, the seed and the camera among them.
        Assert.Equal(startedFor with { Practice = next.Practice }, next);
        Assert.Equal(practice, next.Practice is not null);
        Assert.Equal(practice, GameManager.Instance!.isPractice);
        Assert.Equal(CameraMode.FollowFixed, loop.Engine.FindObjectOfType<CameraController>()!.cameraMode);
    }

    [Fact]
    public void A_watched_game_stays_watched_when_its_menu_starts_a_practice()
    {
        using var loop = new LoopHost(battle: BattleOptions.Watch());
        loop.Load(SceneNames.MenuScene);
        loop.Click("PracticeButton");
        loop.Click("StandStillButton");
        loop.RunUntilScene(SceneNames.BattleScene, 10f);
        loop.Host.Step();

        Assert.False(GameManager.Instance!.isPractice);
        // No difficulty is stored in this test, so both sides play at the default Normal. The
        // enemy attacks although a still one was clicked, since the practice does not apply to a
        // watched game.
        Assert.Equal("computer Normal attacking", Pilot(loop.Host, BattleScene.PlayerGearName));
        Assert.Equal("computer Normal attacking", Pilot(loop.Host, BattleScene.EnemyGearName));
    }

    // Who flies a Gear, as the cases name it: the opponent with the difficulty it plays at once
    // started, the scripted pattern with its phase in periods, or none.
    private static string Pilot(HeadlessHost host, string gear)
    {
        var o = host.Engine.Find(gear)!;
        // The computer opponent is looked for first, so a Gear that had both components would be
        // named as a computer.
        if (o.GetComponent<EnemyAI>() is { } ai)
        {
            return $"computer {ai.currentDifficulty} {(ai.attacksEnabled ? "attacking" : "moving only")}";
        }

        // The phase is given as a share of the period: an offset of half a period reads "scripted
        // 0.5" and no offset "scripted 0". Invariant formatting keeps the decimal point under a
        // culture that writes a comma.
        return o.GetComponent<ScriptedPilot>() is { } scripted
            ? FormattableString.Invariant($"scripted {scripted.phaseOffset / ScriptedPilot.Period:0.##}")
            : "none";
    }
}
