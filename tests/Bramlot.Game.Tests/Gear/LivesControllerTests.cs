/*
 * Drives two Gears through lost lives, respawns and the end of the battle on a headless host, by
 * dealing lethal damage and stepping frames until a state, event, log line or scene change is
 * seen. A kill takes a life at once; while lives remain the Gear is switched off, comes back after
 * a delay and is invulnerable for two seconds, which a test must wait out before killing it again.
 * The last loss stores the result, slows time and then loads the result scene. Small fakes for the
 * explosion and the flash count the calls they get.
 */
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.UI;
using Bramlot.Game.Gear;
using Bramlot.Game.Scenes;
using Bramlot.Game.UI;
using Bramlot.Game.Effects;

namespace Bramlot.Game.Tests.Gear;

/// <summary>Lives on two Gears in the small arena: losing them, respawning, and the end of the battle.</summary>
public sealed class LivesControllerTests : IDisposable
{
    private readonly GearScene scene = new();

    public LivesControllerTests()
    {
        Engine.MakeCurrent();
        // Registered with an empty builder, so that loading the result scene can be seen by its
        // name without setting up any contents.
        Engine.Scenes.Register(SceneNames.ResultScene, static _ => { });
    }

    public void Dispose() => scene.Dispose();

    private GameEngine Engine => scene.Engine;

    private float Dt => scene.Dt;

    /// <summary>A Gear with lives, standing on the floor (one frame run).</summary>
    private (GearController Gear, LivesController Lives) Gear(string name, Vector3 position, Action<SceneObject>? extra = null)
    {
        // The static factory runs no frame, unlike the scene's own Gear method, so the lives and
        // the extra components are in place before the first one.
        var gear = GearScene.Gear(Engine, name, new Vector3(position.X, GearScene.StandingHeight, position.Z));
        gear.isPlayer = name.Contains("Player", StringComparison.Ordinal);
        var lives = gear.SceneObject.AddComponent<LivesController>();
        extra?.Invoke(gear.SceneObject);
        scene.Host.Step();
        return (gear, lives);
    }

    /// <summary>
    /// Takes the full hit points in one blow, so it kills from any health, but it does nothing to a
    /// Gear that is invulnerable or in an ended battle.
    /// </summary>
    private static void Kill(GearController gear) => gear.TakeDamage(gear.maxHP, false, false, Vector3.Zero);

    /// <summary>
    /// Compares whole messages, so a test fixes the exact wording as well as how often it was
    /// logged.
    /// </summary>
    private int Logged(string message) => scene.Host.LogSink.Entries.Count(e => e.Message == message);

    /// <summary>
    /// Result 1 is the player's win and 0 the player's defeat, so it depends on who loses. The
    /// defeat sound plays at full volume for the player's Gear and at 0.3 for the enemy's.
    /// </summary>
    [Theory]
    [InlineData("Enemy Gear", 1, 0.3f)]
    [InlineData("Player Gear", 0, 1f)]
    public void Two_lives_are_lost_and_respawned_and_the_third_loss_ends_the_battle_with_the_right_result(string loser, int result, float defeatVolume)
    {
        var player = Gear("Player Gear", new Vector3(0f, 0f, -10f));
        var enemy = Gear("Enemy Gear", new Vector3(0f, 0f, 10f));
        var (gear, lives) = loser == "Player Gear" ? player : enemy;
        var changes = new List<(int, int)>();
        var allLost = 0;
        var respawned = 0;
        var destroyed = 0;
        lives.OnLivesChanged += (c, m) => changes.Add((c, m));
        lives.OnAllLivesLost += () => allLost++;
        lives.OnRespawned += () => respawned++;
        gear.OnDestroyed += () => destroyed++;

        // Lives start at 3, so the loop sees 2 and then 1 left; the third kill comes after it.
        for (var life = 2; life >= 1; life--)
        {
            Kill(gear);
            Assert.Equal(life, lives.GetCurrentLives());
            Assert.True(lives.IsRespawning());
            Assert.Equal([defeatVolume], scene.Playing("Defeat"));
            scene.Host.RunUntil(() => !lives.IsRespawning(), 3f, "the respawn");
            Assert.Equal(gear.maxHP, gear.GetCurrentHP());
            // Outlasts the 2 s of invulnerability; without this wait the next kill would be
            // ignored.
            scene.Host.StepSeconds(2.2f);
        }

        Kill(gear);

        // A Gear with lives is never reported destroyed; the last loss is announced once.
        Assert.Equal([(2, 3), (1, 3), (0, 3)], changes);
        Assert.Equal((1, 2, 0), (allLost, respawned, destroyed));
        Assert.False(lives.IsRespawning());
        Assert.Equal(1, Logged("[LivesController] " + loser + " all lives lost"));
        Assert.Equal(1, Logged($"[LivesController] Game ended - Player gear defeated: {result == 0}, Battle result: {result}"));
        // Read from the settings file through a separate instance, which shows that the values
        // were saved and not only held in memory. The default of -1 tells a missing key from a
        // stored 0.
        var stored = new StoredSettings(scene.Host.SettingsPath, new Log());
        Assert.Equal((result, 0), (stored.GetInt(SettingKeys.BattleResult, -1), stored.GetInt(SettingKeys.BattleTime, -1)));
        Assert.Equal(1, Logged("[LivesController] No timer found - battle time not saved"));

        // Further blows on the spent Gear take nothing more.
        Kill(gear);
        Assert.Equal((0, 1), (lives.GetCurrentLives(), allLost));

        // Three seconds of real time at 0.3, then the result scene at normal speed.
        Assert.Equal(0.3f, Engine.Time.TimeScale);
        // Real time is measured because the game clock runs at 0.3: three real seconds move it by
        // only 0.9 s.
        var startReal = Engine.Time.RealTime;
        scene.Host.RunUntil(() => Engine.Scenes.ActiveSceneName == SceneNames.ResultScene, 4f, "the result scene");
        Assert.InRange(Engine.Time.RealTime - startReal, 3f - 1e-3f, 3f + Dt + 1e-3f);
        Assert.Equal(1f, Engine.Time.TimeScale);
    }

    /// <summary>
    /// An explosion hides the Gear 0.5 s after the kill and the respawn follows 1.5 s later, which
    /// makes 2 s. Without one the 1.5 s count from the kill itself.
    /// </summary>
    [Theory]
    [InlineData(false, 1.5f)]
    [InlineData(true, 2f)]
    public void The_respawn_comes_after_the_explosion_has_hidden_the_gear_or_sooner_without_one(bool withExplosion, float respawnAt)
    {
        Gear("Player Gear", new Vector3(0f, 0f, -10f));
        var (gear, lives) = Gear("Enemy Gear", new Vector3(0f, 0f, 10f), o =>
        {
            if (withExplosion)
            {
                o.AddComponent<FakeExplosion>();
            }
        });
        var explosion = gear.GetComponent<FakeExplosion>();
        var respawnedAt = -1f;
        // The event stamps the time itself, so the measurement does not depend on when RunUntil
        // notices the respawn.
        lives.OnRespawned += () => respawnedAt = Engine.Time.Now;
        var killedAt = Engine.Time.Now;
        Kill(gear);

        // The Gear stands still while it waits: its ticks are off and it takes no commands.
        Assert.False(gear.Enabled);
        gear.HandleMovementInput(Vector2.UnitY, Bramlot.Game.Input.VirtualPad.MovementType.Walk);
        // Shorter than the 0.5 s after which the explosion hides the Gear, so the wait below still
        // sees that moment.
        scene.Host.StepSeconds(0.3f);
        Assert.Equal(GearController.MovementState.Idle, gear.CurrentMovementState);
        Assert.Equal(new Vector3(0f, GearScene.StandingHeight, 10f), gear.Transform.Position);

        if (explosion is not null)
        {
            scene.Host.RunUntil(() => explosion.Hidden > 0, 1f, "the gear to be hidden");
            Assert.InRange(Engine.Time.Now - killedAt, 0.5f - 1e-3f, 0.5f + Dt + 1e-3f);
            // Showing the Gear again belongs to the respawn and must not happen at the hiding.
            Assert.Equal(0, explosion.Shown);
        }

        scene.Host.RunUntil(() => respawnedAt >= 0f, 3f, "the respawn");
        Assert.InRange(respawnedAt - killedAt, respawnAt - 1e-3f, respawnAt + Dt + 1e-3f);
        Assert.True(gear.Enabled);
        Assert.Equal(explosion is null ? 0 : 1, explosion?.Shown ?? 0);
    }

    [Theory]
    [InlineData(0f, -10f, 0f, 10f)] // straight back behind the base point: clamped at the far wall
    [InlineData(0f, 0f, 30f, 0f)] // base point west of the opponent: far to the west, clamped
    [InlineData(0f, 35f, 0f, 38f)] // both by the north wall: the respawn is held inside, close by
    [InlineData(-30f, -30f, 10f, 10f)] // a diagonal run into the corner
    public void A_respawn_lands_on_the_base_side_of_the_opponent_far_away_inside_the_arena_at_the_start_height(float opponentX, float opponentZ, float startX, float startZ)
    {
        Gear("Player Gear", new Vector3(opponentX, 0f, opponentZ));
        var (gear, lives) = Gear("Enemy Gear", new Vector3(startX, 0f, startZ));
        var opponent = new Vector3(opponentX, GearScene.StandingHeight, opponentZ);
        // Unit vector along the ground from the opponent to the starting point. The two points
        // must differ, or there would be no direction to normalise.
        var baseSide = Vector3.Normalize(new Vector3(startX - opponentX, 0f, startZ - opponentZ));
        // The distance can fall anywhere from 50 to 70 m, so a single position would prove little.
        for (var i = 0; i < 20; i++)
        {
            var p = lives.GetRespawnPosition();
            Assert.InRange(p.X, -40f, 40f);
            Assert.InRange(p.Z, -40f, 40f);
            Assert.Equal(GearScene.StandingHeight, p.Y, 4);

            // Unclamped it is 50-70 m away along the base side; clamping only brings it closer to the walls.
            var away = new Vector3(p.X - opponent.X, 0f, p.Z - opponent.Z);
            // A dot product above 0.7 keeps the respawn within about 45 degrees of the base side.
            // Clamping one axis can bend the direction, so an exact match can't be asked for.
            Assert.True(Vector3.Dot(Vector3.Normalize(away), baseSide) > 0.7f, $"respawn {p} is not on the base side of {opponent}");
            var unclamped = opponent + (baseSide * 50f);
            // The distance is checked only where the spot 50 m away fits the arena. From Z = -10
            // it lies at 40, which just counts; from Z = 35 it would lie at 85, so that row skips
            // the check.
            if (MathF.Abs(unclamped.X) <= 40f && MathF.Abs(unclamped.Z) <= 40f)
            {
                Assert.InRange(away.Length(), 50f - 1e-3f, 70f + 1e-3f);
            }
        }

        // After the direct queries, a real respawn has to keep to the same walls.
        Kill(gear);
        scene.Host.RunUntil(() => !lives.IsRespawning(), 3f, "the respawn");
        Assert.InRange(gear.Transform.Position.X, -40f, 40f);
        Assert.InRange(gear.Transform.Position.Z, -40f, 40f);
    }

    [Fact]
    public void After_a_respawn_the_gear_is_fresh_and_shrugs_off_hits_for_2_seconds_while_it_flashes_every_tenth()
    {
        Gear("Player Gear", new Vector3(0f, 0f, -10f));
        var (gear, lives) = Gear("Enemy Gear", new Vector3(0f, 0f, 10f), o => o.AddComponent<FakeFlash>());
        var flash = gear.GetComponent<FakeFlash>()!;
        var boost = new List<(float, float)>();
        var ammo = new List<(int, int)>();
        gear.OnBoostGaugeChanged += (c, m) => boost.Add((c, m));
        gear.OnBeamAmmoChanged += (c, m) => ammo.Add((c, m));
        gear.FireBeam();
        // Leaves damage and a stun behind before the lethal blow.
        gear.TakeDamage(100f, true, false, Vector3.Zero);
        Kill(gear);
        scene.Host.RunUntil(() => !lives.IsRespawning(), 3f, "the respawn");

        Assert.Equal((gear.maxHP, 100f, 8), (gear.GetCurrentHP(), gear.GetCurrentBoostGauge(), gear.GetCurrentBeamAmmo()));
        // The refills must be announced as well, since a display that listens to these events
        // would otherwise keep the old values.
        Assert.Contains((100f, 100f), boost);
        Assert.Equal((8, 8), ammo[^1]);
        Assert.Equal(GearController.MovementState.Idle, gear.CurrentMovementState);
        Assert.True(gear.IsInvulnerable());

        var respawnedAt = Engine.Time.Now;
        gear.TakeDamage(100f, true, false, Vector3.Zero);
        Assert.Equal(gear.maxHP, gear.GetCurrentHP());
        scene.Host.RunUntil(() => !gear.IsInvulnerable(), 3f, "the end of the invulnerability");
        // Both ends are seen only at frame boundaries, hence two frames of slack.
        Assert.InRange(Engine.Time.Now - respawnedAt, 2f - 1e-3f, 2f + (2 * Dt) + 1e-3f);
        // One flash every 0.1 s over 2 s makes 20.
        Assert.Equal(20, flash.Flashes);
        Assert.Equal(1, Logged("[LivesController] Enemy Gear invulnerability ended"));

        // The same hit that cost nothing just after the respawn now takes 100, so it was the
        // invulnerability that stopped it.
        gear.TakeDamage(100f, true, false, Vector3.Zero);
        Assert.Equal(gear.maxHP - 100f, gear.GetCurrentHP());
    }

    public static TheoryData<string> CutShort => ["boost dash", "hover", "jump"];

    [Theory]
    [MemberData(nameof(CutShort))]
    public void A_gear_destroyed_mid_manoeuvre_comes_back_standing_still_and_silent(string manoeuvre)
    {
        Gear("Enemy Gear", new Vector3(0f, 0f, 10f));
        var (gear, lives) = Gear("Player Gear", new Vector3(0f, 0f, -10f));
        // No release is ever sent for this direction, so a command that survived the respawn would
        // show as movement.
        gear.HandleMovementInput(Vector2.UnitX, Bramlot.Game.Input.VirtualPad.MovementType.Walk);
        if (manoeuvre != "boost dash")
        {
            // Hover is the dash pressed in the air, so the jump gets half a second's head start
            // before it.
            gear.StartJump();
            scene.Host.StepSeconds(0.5f);
        }

        if (manoeuvre != "jump")
        {
            gear.HandleDash(true);
        }

        scene.Host.StepSeconds(0.3f);
        Assert.NotEmpty(manoeuvre == "jump" ? [gear.VerticalVelocity.Y] : scene.Playing("DashLoop"));
        Kill(gear);

        // Nobody lets go of the button: the destruction itself ends the manoeuvre, and its sound
        // has faded out before the Gear is back.
        scene.Host.RunUntil(() => !lives.IsRespawning(), 3f, "the respawn");
        Assert.Empty(scene.Playing("DashLoop"));
        var at = gear.Transform.Position;
        // Checked on each frame for 1.5 s, so a state that returns only briefly is caught too.
        for (var t = 0f; t < 1.5f; t += Dt)
        {
            scene.Host.Step();
            Assert.Equal(GearController.MovementState.Idle, gear.CurrentMovementState);
        }

        Assert.Equal((false, false, false), (gear.IsDashing, gear.IsAirDashing, gear.IsJumping));
        Assert.Equal(at, gear.Transform.Position);
        Assert.Equal(Vector3.Zero, gear.VerticalVelocity + gear.InertiaVelocity + gear.MoveDirection);
        Assert.Empty(scene.Playing("DashLoop"));
    }

    [Fact]
    public void The_last_wreck_stops_its_boost_dash_through_the_slow_motion_ending()
    {
        Gear("Enemy Gear", new Vector3(0f, 0f, 10f));
        var (gear, lives) = Gear("Player Gear", new Vector3(0f, 0f, -10f));
        // ResetLives refills from maxLives, so the limit is lowered first. The next kill is then
        // the last one.
        lives.maxLives = 1;
        lives.ResetLives();
        gear.HandleMovementInput(Vector2.UnitX, Bramlot.Game.Input.VirtualPad.MovementType.Walk);
        gear.HandleDash(true);
        scene.Host.StepSeconds(0.3f);
        Assert.True(gear.IsDashing);

        // Exactly one source plays the loop, and its volume before the kill is the measure for the
        // fade.
        var loud = Assert.Single(scene.Playing("DashLoop"));
        Kill(gear);
        scene.Host.StepSeconds(0.5f);
        Assert.Equal((false, false), (gear.IsDashing, gear.IsAirDashing));

        // Its boost fades out, slowly in the slowed time.
        scene.Host.StepSeconds(1f);
        // An empty list passes as well, for the loop may have ended by then.
        Assert.All(scene.Playing("DashLoop"), volume => Assert.True(volume < loud, $"the dash loop is still at {volume}"));
    }

    [Fact]
    public void With_unlimited_lives_every_loss_respawns_and_the_count_stays()
    {
        Gear("Player Gear", new Vector3(0f, 0f, -10f));
        var (gear, lives) = Gear("Enemy Gear", new Vector3(0f, 0f, 10f));
        lives.unlimitedLives = true;
        var allLost = 0;
        lives.OnAllLivesLost += () => allLost++;
        // Four kills are one more than the usual three lives, so a count that still went down
        // would run out.
        for (var i = 0; i < 4; i++)
        {
            Kill(gear);
            scene.Host.RunUntil(() => !lives.IsRespawning(), 3f, "the respawn");
            scene.Host.StepSeconds(2.1f);
        }

        Assert.Equal((3, 0), (lives.GetCurrentLives(), allLost));
    }

    [Fact]
    public void Lives_add_up_to_the_maximum_and_reset_and_the_side_text_is_written_directly_when_nobody_listens()
    {
        var canvas = RectTransform.Create(Engine, "Canvas");
        canvas.SceneObject.AddComponent<Canvas>();
        // Nothing hands this label to the lives; its object name is what ties it to the enemy's
        // side.
        var label = canvas.CreateChild("EnemyLivesText").SceneObject.AddComponent<RichTextLabel>();
        Gear("Player Gear", new Vector3(0f, 0f, -10f));
        var (gear, lives) = Gear("Enemy Gear", new Vector3(0f, 0f, 10f));

        Kill(gear);
        // Nobody has subscribed to OnLivesChanged yet, so the text comes from the lives
        // themselves. It is white at two lives and red at the last.
        Assert.Equal(("Lives: 2", Color.White), (label.Text, label.Color));
        scene.Host.RunUntil(() => !lives.IsRespawning(), 3f, "the respawn");
        scene.Host.StepSeconds(2.1f);
        Kill(gear);
        Assert.Equal(("Lives: 1", new Color(1f, 0f, 0f, 1f)), (label.Text, label.Color));

        var changes = new List<(int, int)>();
        lives.OnLivesChanged += (c, m) => changes.Add((c, m));
        // From 1 life the first two calls give 2 and 3. The third finds the maximum reached, so it
        // raises no event and adds no second log line.
        lives.AddLife();
        lives.AddLife();
        lives.AddLife();
        Assert.Equal([(2, 3), (3, 3)], changes);
        Assert.Equal(1, Logged("[LivesController] Life added: 3/3"));
        lives.ResetLivesForTest();
        Assert.Equal((3, 3), changes[^1]);
    }

    [Theory]
    [InlineData(false, GameManager.GameState.PlayerWin)]
    [InlineData(true, GameManager.GameState.PlayerLose)]
    public void With_a_referee_the_last_life_records_the_outcome_and_the_lives_end_the_battle_once(bool playerLoses, GameManager.GameState outcome)
    {
        var (player, playerLives) = Gear("Player Gear", new Vector3(0f, 0f, -10f));
        var (enemy, enemyLives) = Gear("Enemy Gear", new Vector3(0f, 0f, 10f));
        // Both rows run the same steps with the roles swapped.
        var (loser, lives, survivor) = playerLoses ? (player, playerLives, enemy) : (enemy, enemyLives, player);
        var timer = Engine.CreateObject("BattleTimer").AddComponent<BattleTimer>();
        var manager = Engine.CreateObject("GameManager").AddComponent<GameManager>();
        // Countdown time is not part of the battle time, so the 7.5 s below are all that the timer
        // should show.
        scene.Host.RunUntil(() => !manager.isCountdown, 5f, "the end of the countdown");
        // Stored as 7 whole seconds, not rounded up to 8. The half second keeps frame rounding
        // away from the boundary.
        scene.Host.StepSeconds(7.5f);
        lives.maxLives = 1;
        lives.ResetLives();

        // Without a continue dialog the referee records the end itself.
        Kill(loser);
        // No frame is run in between: the outcome is set within the killing call itself.
        Assert.Equal((true, outcome), (manager.gameEnded, manager.GetGameState()));
        Assert.Equal(1, Logged("[LivesController] Saving battle time from BattleTimer: 7 seconds"));
        Assert.Equal(7, Engine.Settings.GetInt(SettingKeys.BattleTime, -1));

        // The ended battle takes no more hits and refuses the pause.
        Kill(survivor);
        Assert.Equal(survivor.maxHP, survivor.GetCurrentHP());
        manager.PauseGame();
        Assert.False(manager.IsPaused());
        scene.Host.RunUntil(() => Engine.Scenes.ActiveSceneName == SceneNames.ResultScene, 4f, "the result scene");
        // The clock stopped with the battle. Had it run on, three seconds at 0.3 speed would have
        // taken it from 7.5 to 8.4, which reads 8.
        Assert.Equal(7, timer.GetElapsedSeconds());
    }

    /// <summary>
    /// Hides nothing, but counts the calls made through the interface, so a test can check how
    /// often and in which order the hiding and the reappearance came.
    /// </summary>
    private sealed class FakeExplosion : Component, IGearExplosion
    {
        public int Hidden { get; private set; }

        public int Shown { get; private set; }

        public void SetGearInvisible() => Hidden++;

        public void OnRespawn() => Shown++;
    }

    /// <summary>
    /// Counts the flashes asked for and reports none in progress, so a caller that checks first is
    /// not held back.
    /// </summary>
    private sealed class FakeFlash : Component, IHitFlashEffect
    {
        public int Flashes { get; private set; }

        public bool IsFlashing => false;

        public void TriggerFlash() => Flashes++;
    }
}
