/*
 * Plays a battle headlessly and checks what GameManager does to it from countdown to result. Build
 * makes two Gears, a countdown band, a beam button and a timer, and adds the manager last with its
 * Gear references left empty, so it has to find them. The tests then step the host to a moment in
 * scene time, call the manager's battle-end or pause methods as the game would, and read back
 * state, clock, music, settings and log. Time comes in two kinds: scene time slows or stops with
 * TimeScale, while real time and the host's stepping go on.
 */
using System.Reflection;
using Bramlot.Engine.Audio;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.UI;
using Bramlot.Game.AI;
using Bramlot.Game.Audio;
using Bramlot.Game.Gear;
using Bramlot.Game.Input;
using Bramlot.Game.Scenes;
using Bramlot.Game.UI;

namespace Bramlot.Game.Tests.UI;

/// <summary>The battle's course in a small scene: two Gears, the referee, its countdown, a timer and a beam button.</summary>
public sealed class GameManagerTests : IDisposable
{
    /// <summary>
    /// 0.02 s a frame. Checks on when something happens allow one frame of lateness, since a change
    /// can only show on a step.
    /// </summary>
    private const float Frame = 1f / 50f;

    private readonly HeadlessHost host = new(Frame);

    public GameManagerTests() => host.Engine.MakeCurrent();

    public void Dispose() => host.Dispose();

    private GameEngine Engine => host.Engine;

    private sealed record Battle(GameManager Manager, GearController Player, GearController? Enemy, RichTextLabel Countdown, SceneObject Band, Button Beam, RichTextLabel TimerText, BattleTimer? Timer);

    /// <summary>The battle as the scene builds it, reduced to what the referee deals with.</summary>
    private Battle Build(bool withEnemy = true, bool withTimer = true)
    {
        // The object is inactive while SoundManager is added, so battleBGM is already set when the
        // object is switched on. The clip holds only zeros, which is silence.
        var sound = Engine.CreateObject("SoundManager");
        sound.SetActive(false);
        sound.AddComponent<SoundManager>().battleBGM = new AudioClip("music", new float[AudioMixer.SampleRate]);
        sound.SetActive(true);

        var player = Engine.CreateObject("Player Gear").AddComponent<GearController>();
        player.gearName = "Player Gear";
        player.isPlayer = true;
        // The enemy gets no isPlayer flag, and without withEnemy it stays null, which the
        // missing-enemy test needs.
        GearController? enemy = null;
        if (withEnemy)
        {
            enemy = Engine.CreateObject("Enemy Gear").AddComponent<GearController>();
            enemy.gearName = "Enemy Gear";
        }

        var canvas = RectTransform.Create(Engine, "Canvas");
        canvas.SceneObject.AddComponent<Canvas>();
        var band = canvas.CreateChild("CountdownPanel");
        band.SceneObject.AddComponent<Image>();
        var countdown = band.CreateChild("CountdownText").SceneObject.AddComponent<RichTextLabel>();
        var beam = canvas.CreateChild("BeamButton").SceneObject.AddComponent<Button>();
        var timerText = canvas.CreateChild("BattleTimer").SceneObject.AddComponent<RichTextLabel>();
        // The timer sits on the same object as its text. Without it the text remains, so a scene
        // without a timer differs in that component only.
        var timer = withTimer ? timerText.SceneObject.AddComponent<BattleTimer>() : null;

        // Panel and text are assigned before the first step. playerGear and enemyGear are left
        // unset on purpose: tests that read them prove the manager's own search.
        var manager = Engine.CreateObject("GameManager").AddComponent<GameManager>();
        manager.countdownPanel = band.SceneObject;
        manager.countdownText = countdown;
        return new Battle(manager, player, enemy, countdown, band.SceneObject, beam, timerText, timer);
    }

    /// <summary>Runs until <paramref name="seconds"/> of scene time have passed.</summary>
    private void RunTo(float seconds) => host.RunUntil(() => Engine.Time.Now >= seconds - 1e-4f, seconds + 1f, $"{seconds} s of scene time");

    private void PlayUntilCountdownEnds(Battle b) => host.RunUntil(() => !b.Manager.isCountdown, 5f, "the end of the countdown");

    private static AudioSource Music() => SoundManager.Instance.GetBGMSource()!;

    /// <summary>
    /// Counts exact matches of level and whole text, so a message logged twice shows up as 2.
    /// </summary>
    private int Logged(LogLevel level, string message) => host.LogSink.Entries.Count(e => e.Level == level && e.Message == message);

    [Fact]
    public void Countdown_shows_3_2_1_START_in_the_band_with_the_controls_off_and_play_starts_4_s_after_the_scene()
    {
        var b = Build();
        host.Step();

        // Build gives the band no anchors, size or colour, so the values checked here are the
        // manager's. Anchors from 0 to 1 across with a width delta of 0 stretch it over its
        // parent's full width, 180 units high.
        var band = RectTransform.Of(b.Band);
        Assert.True(b.Band.ActiveSelf);
        Assert.Equal((new(0f, 0.5f), new(1f, 0.5f), new(0f, 180f)), (band.AnchorMin, band.AnchorMax, band.SizeDelta));
        Assert.Equal(new Color(0f, 0f, 0f, 0.6f), b.Band.GetComponent<Image>()!.Color);
        Assert.True(Music().IsPlaying);

        (float At, string Text, float Size, Color Color)[] steps =
        [
            (0.5f, "3", 120f, Color.White),
            (1.5f, "2", 120f, Color.White),
            (2.5f, "1", 120f, Color.White),
            (3.5f, "START", 100f, new Color(0.4f, 0.8f, 1f, 1f)),
        ];
        // Each sample falls in the middle of its caption's second, half a second from either
        // change, so a frame more or less can't alter the text read.
        foreach (var step in steps)
        {
            RunTo(step.At);
            Assert.Equal((step.Text, step.Size, step.Color), (b.Countdown.Text, b.Countdown.FontSize, b.Countdown.Color));
            Assert.True(b.Manager.IsCountdownActive());
            Assert.False(b.Beam.Interactable);
        }

        // Two frames before 4 s the countdown must still hold. With the range below, this pins the
        // start of play to between 4 s and one frame later.
        RunTo(3.96f);
        Assert.True(b.Manager.isCountdown);
        host.RunUntil(() => !b.Manager.isCountdown, 0.1f, "play to start");
        Assert.InRange(Engine.Time.Now, 4f - 1e-4f, 4f + Frame + 1e-4f);
        Assert.False(b.Band.ActiveSelf);
        Assert.True(b.Beam.Interactable);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_end_of_battle_stores_result_and_time_then_runs_3_real_seconds_at_0_3_before_the_result_scene(bool enemyDestroyed, int result)
    {
        var b = Build();
        PlayUntilCountdownEnds(b);
        // The half second shows that the fraction is dropped and keeps the reading off a boundary.
        // It also exposes a timer that runs on: 0.9 s of slow motion would bring it to 13.4, read
        // as 13 instead of 12.
        host.StepSeconds(12.5f);
        Assert.Equal(12, b.Timer!.GetElapsedSeconds());

        if (enemyDestroyed)
        {
            b.Manager.OnEnemyDestroyed();
        }
        else
        {
            b.Manager.OnPlayerDestroyed();
        }

        // Stored and written through to the settings file at once.
        var stored = new StoredSettings(host.SettingsPath, new Log());
        // A second StoredSettings opened on the same path reads what reached the file, not the
        // engine's values in memory. The default of -1 tells a missing key from a stored 0, which
        // is the result of a defeat.
        Assert.Equal((result, 12), (stored.GetInt(SettingKeys.BattleResult, -1), stored.GetInt(SettingKeys.BattleTime, -1)));
        Assert.Equal(enemyDestroyed ? GameManager.GameState.PlayerWin : GameManager.GameState.PlayerLose, b.Manager.GetGameState());
        Assert.False(b.Beam.Interactable);
        Assert.Equal((0.3f, 0.3f), (Engine.Time.TimeScale, Music().Pitch));

        // 3 s of real time, not of the slowed clock.
        var startReal = Engine.Time.RealTime;
        // Both clocks are read at the same moment so their advances can be compared: 3 s of real
        // time at a scale of 0.3 is 0.9 s of scene time.
        var startScaled = Engine.Time.Now;
        host.RunUntil(() => Engine.Time.TimeScale == 1f, 4f, "the end of the slow motion");
        Assert.InRange(Engine.Time.RealTime - startReal, 3f - 1e-3f, 3f + Frame + 1e-3f);
        Assert.InRange(Engine.Time.Now - startScaled, 0.9f - 1e-3f, 0.9f + Frame);
        Assert.False(Music().IsPlaying);
        Assert.Equal(1f, Music().Pitch);
        // Only the small battle is built here, so the logged error naming ResultScene serves as
        // the sign that the scene change was attempted.
        Assert.Contains(host.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("ResultScene", StringComparison.Ordinal));

        // The timer stopped at the end.
        Assert.Equal(12, b.Timer.GetElapsedSeconds());
        Assert.False(b.Timer.isTimerRunning);
    }

    [Fact]
    public void A_Gear_without_lives_destroyed_twice_ends_the_battle_once()
    {
        var b = Build();
        PlayUntilCountdownEnds(b);
        b.Manager.OnEnemyDestroyed();
        // 7 is neither result, so any later write of 1 or 0 by a repeated ending would replace it
        // and be noticed.
        Engine.Settings.SetInt(SettingKeys.BattleResult, 7);

        b.Manager.OnEnemyDestroyed();
        b.Manager.OnPlayerDestroyed();

        Assert.Equal(GameManager.GameState.PlayerWin, b.Manager.GetGameState());
        Assert.Equal(7, Engine.Settings.GetInt(SettingKeys.BattleResult));
        // 3.1 s outlasts the 3 s of slow motion. A second ending would bring a second scene
        // change, and so a second error.
        host.StepSeconds(3.1f);
        Assert.Equal(1, host.LogSink.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("ResultScene", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_battle_ended_during_the_countdown_keeps_its_controls_off()
    {
        var b = Build();
        RunTo(2f);
        b.Manager.OnEnemyDestroyed();

        // The end of the countdown is the moment that normally turns the beam button on, so the
        // check has to wait until it has passed.
        host.RunUntil(() => !b.Manager.isCountdown, 6f, "the countdown to finish");

        Assert.False(b.Beam.Interactable);
    }

    public static TheoryData<string, bool> SwitchedOffBeforeStart => new()
    {
        // The component, and whether its owner switched it off before the countdown.
        { "opponent", true },
        { "opponent", false },
        { "pad", true },
        { "pad", false },
    };

    [Theory]
    [MemberData(nameof(SwitchedOffBeforeStart))]
    public void The_referee_switches_back_on_at_START_only_what_it_switched_off_itself(string component, bool offByOwner)
    {
        var b = Build();
        // The opponent's component goes on the enemy, the pad on the canvas, reached as the band's
        // parent.
        Component switched = component == "opponent"
            ? b.Enemy!.SceneObject.AddComponent<EnemyAI>()
            : b.Band.Transform.Parent!.SceneObject.AddComponent<VirtualPad>();
        switched.Enabled = !offByOwner;

        host.Step();
        // Both cases look alike during the countdown. Only the state from before it, set above
        // ahead of the first step, decides what START may switch on.
        Assert.False(switched.Enabled);
        PlayUntilCountdownEnds(b);

        Assert.Equal(!offByOwner, switched.Enabled);
    }

    [Fact]
    public void Pausing_is_refused_during_the_countdown_and_after_the_end_and_stops_the_clock_and_music_in_between()
    {
        var b = Build();
        host.Step();
        // Neither call may have an effect here: a resume with nothing paused, then a pause during
        // the countdown, leave the scale at 1.
        b.Manager.ResumeGame();
        b.Manager.PauseGame();
        Assert.Equal((false, 1f), (b.Manager.IsPaused(), Engine.Time.TimeScale));

        PlayUntilCountdownEnds(b);
        host.StepSeconds(2f);
        b.Manager.PauseGame();
        Assert.Equal((true, 0f, true), (b.Manager.IsPaused(), Engine.Time.TimeScale, Music().IsPaused));
        var seconds = b.Timer!.GetElapsedTime();
        // The host still steps 5 s while the scale is 0, so an unchanged timer shows that it
        // follows the scene clock.
        host.StepSeconds(5f);
        Assert.Equal(seconds, b.Timer.GetElapsedTime());

        b.Manager.ResumeGame();
        Assert.Equal((false, 1f, true), (b.Manager.IsPaused(), Engine.Time.TimeScale, Music().IsPlaying));
        host.StepSeconds(1f);
        Assert.Equal(seconds + 1f, b.Timer.GetElapsedTime(), 3);

        b.Manager.OnPlayerDestroyed();
        b.Manager.PauseGame();
        // A pause accepted after the end would have set the scale to 0 in place of the slow
        // motion's 0.3.
        Assert.Equal((false, 0.3f), (b.Manager.IsPaused(), Engine.Time.TimeScale));
    }

    [Fact]
    public void Without_an_enemy_the_wiring_logs_the_error_keeps_the_player_and_the_second_wiring_finds_one_that_came_late()
    {
        var b = Build(withEnemy: false);
        RunTo(0.3f);

        const string error = "[GameManager] Enemy gear is null! Cannot connect events.";
        Assert.Equal(1, Logged(LogLevel.Error, error));
        Assert.Same(b.Player, b.Manager.playerGear);
        Assert.Equal(1, Listeners(b.Player));

        // Only the scene object carries the name; gearName is left unset. The Gear arrives between
        // the two wirings, after the check at 0.3 s and before the one at 1.3 s.
        var late = Engine.CreateObject("Enemy Gear").AddComponent<GearController>();
        RunTo(1.3f);

        Assert.Equal(1, Logged(LogLevel.Error, error));
        Assert.Same(late, b.Manager.enemyGear);
        // The player was wired the first time too, so a count of 1 shows that the second wiring
        // doesn't add its handler again.
        Assert.Equal((1, 1), (Listeners(b.Player), Listeners(late)));
    }

    [Fact]
    public void Gears_are_found_by_name_or_flag_and_listened_to_once_after_both_wirings()
    {
        var b = Build();
        RunTo(1.3f);

        Assert.Same(b.Player, b.Manager.playerGear);
        Assert.Same(b.Enemy, b.Manager.enemyGear);
        Assert.Equal((1, 1), (Listeners(b.Player), Listeners(b.Enemy!)));

        // Handlers left behind would keep the Gears calling a destroyed manager, so both counts
        // must fall to 0.
        Engine.Destroy(b.Manager.SceneObject);
        host.Step();
        Assert.Equal((0, 0), (Listeners(b.Player), Listeners(b.Enemy!)));
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_the_first_stays_the_instance()
    {
        var b = Build();
        var second = Engine.CreateObject("GameManager 2").AddComponent<GameManager>();
        host.Step();

        Assert.Same(b.Manager, GameManager.Instance);
        Assert.False(second.SceneObject.IsAlive);
    }

    [Theory]
    [InlineData("BattleTimer", 5, null)]
    [InlineData("SimpleBattleTimer", 5, "[GameManager] Saving battle time: 5 seconds")]
    [InlineData("none", -1, null)]
    public void The_battle_time_comes_from_whichever_timer_the_scene_has(string timer, int stored, string? info)
    {
        var b = Build(withTimer: timer == "BattleTimer");
        if (timer == "SimpleBattleTimer")
        {
            Engine.CreateObject("SimpleTimer").AddComponent<SimpleBattleTimer>();
        }

        PlayUntilCountdownEnds(b);
        host.StepSeconds(5.5f);
        b.Manager.OnEnemyDestroyed();

        // 5.5 s of play is stored as 5. With no timer nothing is written, and the default of -1
        // comes back.
        Assert.Equal(stored, Engine.Settings.GetInt(SettingKeys.BattleTime, -1));
        if (info is not null)
        {
            Assert.Equal(1, Logged(LogLevel.Info, info));
        }

        Assert.Equal(timer == "none" ? 1 : 0, Logged(LogLevel.Warning, "[GameManager] No timer found - battle time not saved"));
    }

    /// <summary>
    /// A field-like event keeps its handlers in a private field of the same name, reachable from
    /// outside its class only by reflection. If OnDestroyed were given custom add and remove
    /// accessors, there would be no such field and this lookup would fail.
    /// </summary>
    private static int Listeners(GearController gear)
    {
        // The event's own delegate: the number of handlers tells a doubled subscription apart.
        var field = typeof(GearController).GetField(nameof(GearController.OnDestroyed), BindingFlags.Instance | BindingFlags.NonPublic)!;
        // The field is null while nobody listens, which counts as 0.
        return (field.GetValue(gear) as Delegate)?.GetInvocationList().Length ?? 0;
    }
}
