/*
 * Drives a SoundManager inside a headless engine and checks what it leaves behind: the state of
 * its audio sources, its dictionary, its volume fields and the log. Configured builds the manager
 * on an inactive object, so clips and volumes are in place when activation wakes it. A test then
 * calls the play, stop or fade methods, moves time on through the host and reads the sources.
 * Sounds play on and fades run only as the host steps, so effects started in a row without a step
 * are all busy together. The host is an instance field and xunit builds the class anew for each
 * test, so engine, settings and log start fresh.
 */
using Bramlot.Engine.Audio;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;
using Bramlot.Game.Audio;
using Bramlot.Game.Scenes;

namespace Bramlot.Game.Tests.Audio;

/// <summary>
/// Classes in one xunit collection do not run in parallel with each other, which matters here
/// because the manager is reached through the static SoundManager.Instance.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class SoundManagerTests : IDisposable
{
    /// <summary>
    /// Both scenes hold a bare root object and no SoundManager, so a scene load adds no manager of
    /// its own to the one under test.
    /// </summary>
    private readonly HeadlessHost host = new(registerScenes: engine =>
    {
        engine.Scenes.Register(SceneNames.MenuScene, e => e.CreateObject("Menu Root"));
        engine.Scenes.Register(SceneNames.BattleScene, e => e.CreateObject("Battle Root"));
    });

    public void Dispose() => host.Dispose();

    private GameEngine Engine => host.Engine;

    /// <summary>
    /// The samples are all zero, because these tests read the state of the sources rather than the
    /// mix. Length decides the outcome: the default 0.5 s has ended after a step of 0.6 s, while
    /// two calls with no step between them overlap.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 0.5f) => new(name, new float[(int)(seconds * AudioMixer.SampleRate)]);

    /// <summary>A manager set up as a scene would: its fields set before it wakes.</summary>
    private SoundManager Configured(Action<SoundManager>? configure = null)
    {
        var o = Engine.CreateObject("SoundManager");
        // Keeps the component asleep while its fields are filled. The dictionary is built from the
        // clips present at wake-up, so clips assigned later would be missing from it.
        o.SetActive(false);
        var manager = o.AddComponent<SoundManager>();
        manager.jumpSound = Clip("jump");
        manager.dashSound = Clip("dash");
        manager.dashLoopSound = Clip("dash loop");
        manager.stepSound = Clip("step");
        manager.knockdownSound = Clip("knockdown");
        // Runs after the five default clips are set, so a test can add clips or take one away:
        // setting knockdownSound to null leaves four dictionary entries.
        configure?.Invoke(manager);
        o.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Counts over the whole life of the host, so an expected 1 also proves that the warning was
    /// not repeated.
    /// </summary>
    private int Warnings(string fragment) => host.LogSink.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains(fragment, StringComparison.Ordinal));

    [Fact]
    public void Start_up_builds_sources_a_dictionary_of_assigned_clips_and_a_pool_of_ten()
    {
        var manager = Configured();

        Assert.Same(manager, SoundManager.Instance);
        // Keys are sorted because only membership matters here. Five clips were assigned, so five
        // names appear and the clip fields left null add none.
        Assert.Equal(["Dash", "DashLoop", "Jump", "Knockdown", "Step"], manager.SoundDictionary!.Keys.Order());
        Assert.Equal(Enumerable.Range(0, 10).Select(i => "PooledAudioSource_" + i), manager.AudioSourcePool.Select(s => s.Name));
        Assert.True(manager.GetBGMSource()!.Loop);
        Assert.Equal(0.6f, manager.GetBGMSource()!.Volume, 6);
        Assert.Equal(0.8f, manager.sfxSource!.Volume, 6);
        Assert.True(manager.SceneObject.KeptAcrossLoads);
    }

    [Fact]
    public void Without_a_manager_in_the_scene_first_use_creates_a_temporary_one_and_a_second_copy_destroys_itself()
    {
        // Reading Instance is what creates the temporary manager and logs the warning, so it has
        // to come before Configured adds the second one.
        var temporary = SoundManager.Instance;

        Assert.Equal(SoundManager.TemporaryObjectName, temporary.Name);
        Assert.Empty(temporary.SoundDictionary!);
        Assert.Equal(1, Warnings("No SoundManager found in the scene"));

        var copy = Configured();
        // The duplicate is checked after one frame, by which time its destruction has been carried
        // out.
        host.Step();
        Assert.False(copy.IsAlive);
        Assert.Same(temporary, SoundManager.Instance);

        // The loaded scene has no manager either. The temporary one must survive the load, or the
        // next read of Instance would create another and raise the warning count to 2.
        host.LoadScene(SceneNames.MenuScene);
        Assert.Same(temporary, SoundManager.Instance);
        Assert.Equal(1, Warnings("No SoundManager found in the scene"));
    }

    [Fact]
    public void Effect_volume_is_sfx_times_master_times_the_callers_scale_enemy_jump_0_24_player_0_8()
    {
        var manager = Configured();

        // No step separates the two calls, so the first source is still busy and the second sound
        // goes to index 1. The volumes are 0.8 × 1 × 0.3 = 0.24 and 0.8 × 1 × 1 = 0.8.
        manager.PlaySound("Jump", 0.3f);
        manager.PlaySound("Jump", 1f);

        Assert.Equal(0.24f, manager.AudioSourcePool[0].Volume, 6);
        Assert.Equal(0.8f, manager.AudioSourcePool[1].Volume, 6);
        Assert.Same(manager.jumpSound, manager.AudioSourcePool[0].Clip);
        Assert.True(manager.AudioSourcePool[0].IsPlaying);
    }

    [Fact]
    public void Eleven_effects_in_one_frame_grow_the_pool_by_one_and_idle_sources_are_reused()
    {
        var manager = Configured();
        // Ten sources exist from the start. The eleventh call finds none idle and adds one, whose
        // name carries on the numbering with 10.
        for (var i = 0; i < 11; i++)
        {
            manager.PlayStepSound();
        }

        Assert.Equal(11, manager.AudioSourcePool.Count);
        Assert.Equal("PooledAudioSource_10", manager.AudioSourcePool[10].Name);
        Assert.All(manager.AudioSourcePool, s => Assert.True(s.IsPlaying));

        // 0.6 s outlasts the 0.5 s clips, so all eleven sources are idle and the next sound takes
        // index 0 instead of growing the pool.
        host.StepSeconds(0.6f);
        manager.PlayStepSound();
        Assert.Equal(11, manager.AudioSourcePool.Count);
        Assert.True(manager.AudioSourcePool[0].IsPlaying);
    }

    [Fact]
    public void A_pool_of_busy_sources_stops_growing_at_its_cap_and_hands_its_sources_to_new_effects_in_turn()
    {
        var manager = Configured();
        for (var i = 0; i < SoundManager.MaxPooledSources; i++)
        {
            manager.PlayStepSound();
        }

        // Every source still playing, as when no output pulls the sound on: the pool stays full.
        manager.PlaySound(manager.jumpSound);
        manager.PlaySound(manager.dashSound);
        // At the cap the two extra sounds took over indexes 0 and 1 in turn. Index 2 still holds
        // its step clip, which shows that each call displaced just one source.
        Assert.Equal(SoundManager.MaxPooledSources, manager.AudioSourcePool.Count);
        Assert.Same(manager.jumpSound, manager.AudioSourcePool[0].Clip);
        Assert.Same(manager.dashSound, manager.AudioSourcePool[1].Clip);
        Assert.Same(manager.stepSound, manager.AudioSourcePool[2].Clip);
        Assert.All(manager.AudioSourcePool, s => Assert.True(s.IsPlaying));
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_missing_sound_name_warns_lists_the_available_ones_and_plays_nothing()
    {
        var manager = Configured();

        // The first two calls must play nothing. The knockdown after them shows that the manager
        // still works, and it accounts for the single playing source at 0.8 × 0.8 = 0.64.
        manager.PlaySound("BeamFire", 1f);
        manager.PlaySound((AudioClip?)null, 1f);
        manager.PlayKnockdownSound(0.8f);

        Assert.True(host.LogSink.Contains("[SoundManager] Sound 'BeamFire' not found in dictionary! Dictionary has 5 entries"));
        Assert.True(host.LogSink.Contains("[SoundManager] Available sounds: Jump, Dash, DashLoop, Step, Knockdown"));
        Assert.True(host.LogSink.Contains("[SoundManager] PlaySound called with null clip"));
        Assert.Equal(1, manager.AudioSourcePool.Count(s => s.IsPlaying));
        Assert.Equal(0.64f, manager.AudioSourcePool[0].Volume, 6);
    }

    [Fact]
    public void A_missing_knockdown_sound_warns_and_says_when_its_clip_is_unassigned()
    {
        var manager = Configured(m => m.knockdownSound = null);

        manager.PlayKnockdownSound(1f);

        Assert.True(host.LogSink.Contains("[SoundManager] Knockdown sound not found in dictionary! Dictionary has 4 entries"));
        Assert.Equal(1, Warnings("Knockdown sound clip (knockdownSound) is not assigned"));
        Assert.DoesNotContain(manager.AudioSourcePool, s => s.IsPlaying);
    }

    [Fact]
    public void Random_battle_music_picks_evenly_among_the_assigned_tracks_only()
    {
        var two = Clip("two");
        var four = Clip("four");
        // Tracks 1 and 3 stay null and must not be drawn. The fallback is assigned to show that it
        // is no part of the draw while numbered tracks exist.
        var manager = Configured(m => (m.battleBGM2, m.battleBGM4, m.battleBGM) = (two, four, Clip("fallback")));
        Engine.Settings.SetInt(SettingKeys.SelectedBGM, (int)BGMSelection.Random);

        var picks = new Dictionary<string, int>();
        for (var i = 0; i < 400; i++)
        {
            manager.PlaySelectedBGM();
            var name = manager.GetBGMSource()!.Clip!.Name;
            picks[name] = picks.GetValueOrDefault(name) + 1;
        }

        Assert.Equal(["four", "two"], picks.Keys.Order());
        // With two equal choices, 400 draws give 200 on average with a standard deviation of 10,
        // so the range allows four deviations to either side.
        Assert.InRange(picks["two"], 160, 240);
    }

    /// <summary>
    /// Stored value and the track it must play. Selection 3 is a known track left unassigned and 9
    /// matches no track, and both end at the fallback.
    /// </summary>
    public static TheoryData<int, string?> Selections => new()
    {
        { 1, "one" }, { 2, "two" }, { 4, "four" }, { 3, "fallback" }, { 9, "fallback" },
    };

    [Theory]
    [MemberData(nameof(Selections))]
    public void The_stored_selection_picks_its_track_and_an_unassigned_or_unknown_one_falls_back(int selected, string? expected)
    {
        var manager = Configured(m => (m.battleBGM1, m.battleBGM2, m.battleBGM4, m.battleBGM) = (Clip("one"), Clip("two"), Clip("four"), Clip("fallback")));
        Engine.Settings.SetInt(SettingKeys.SelectedBGM, selected);

        manager.PlayBattleBGM();

        Assert.Equal(expected, manager.GetBGMSource()!.Clip!.Name);
        Assert.True(manager.GetBGMSource()!.IsPlaying);
        Assert.True(manager.GetBGMSource()!.Loop);
    }

    [Fact]
    public void With_no_battle_music_at_all_it_logs_the_two_warnings_and_plays_nothing()
    {
        // Track 1 is assigned but track 3 is selected and there is no fallback, so the manager
        // must stay silent rather than substitute a track that was not chosen.
        var manager = Configured(m => m.battleBGM1 = Clip("one"));
        Engine.Settings.SetInt(SettingKeys.SelectedBGM, 3);

        manager.PlaySelectedBGM();

        Assert.Equal(1, Warnings("No valid battle BGM found!"));
        Assert.True(host.LogSink.Contains("[SoundManager] BGM1: one, BGM2: null, BGM3: null, BGM4: null"));
        Assert.False(manager.GetBGMSource()!.IsPlaying);
    }

    /// <summary>
    /// Each row gives the two volumes before and after, then the number of warnings. A music volume
    /// of 0.2 goes up to 0.6 while 0.3 is kept; a master of 0.5 goes up to 1 while 0.8 is kept.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1f, 0.6f, 1f, 1)]
    [InlineData(0.3f, 1f, 0.3f, 1f, 0)]
    [InlineData(0.6f, 0.5f, 0.6f, 1f, 1)]
    [InlineData(0.6f, 0.8f, 0.6f, 0.8f, 0)]
    public void Too_quiet_volumes_are_raised_when_battle_music_starts(float bgm, float master, float bgmAfter, float masterAfter, int warnings)
    {
        var manager = Configured(m => (m.battleBGM1, m.bgmVolume, m.masterVolume) = (Clip("one"), bgm, master));
        Engine.Settings.SetInt(SettingKeys.SelectedBGM, 1);

        manager.PlaySelectedBGM();

        Assert.Equal((bgmAfter, masterAfter), (manager.bgmVolume, manager.masterVolume));
        // The raised values must also reach the source: the first row ends at 0.6 × 1 = 0.6, the
        // last at 0.6 × 0.8 = 0.48.
        Assert.Equal(bgmAfter * masterAfter, manager.GetBGMSource()!.Volume, 6);
        Assert.Equal(warnings, Warnings("Volume too low"));
        if (bgm == 0.2f)
        {
            Assert.True(host.LogSink.Contains("[SoundManager] BGM Volume too low (0.2), resetting to 0.6"));
        }
    }

    [Fact]
    public void Two_dash_starts_while_the_loop_plays_give_two_dash_sounds_the_first_cut_and_one_loop()
    {
        var manager = Configured();

        manager.StartDashLoopSound("Enemy Gear", 0.3f);
        // Sources are filed under a prefix plus the caller's name, so each Gear has its own dash
        // and loop entries.
        var firstDash = manager.DashSources["Dash_Enemy Gear"];
        var loop = manager.LoopingSources["DashLoop_Enemy Gear"];
        host.Step();
        manager.StartDashLoopSound("Enemy Gear", 0.3f);

        Assert.False(firstDash.IsPlaying);
        Assert.NotSame(firstDash, manager.DashSources["Dash_Enemy Gear"]);
        Assert.Same(loop, manager.LoopingSources["DashLoop_Enemy Gear"]);
        // The two are the second dash and the kept loop. A count of 3 would mean the first dash
        // was not cut or a second loop was started.
        Assert.Equal(2, manager.AudioSourcePool.Count(s => s.IsPlaying));
        Assert.True(loop.Loop);
        Assert.Equal(0.24f, loop.Volume, 6);
    }

    [Fact]
    public void Stopping_the_dash_fades_it_over_one_second_of_scaled_time_then_stops_and_forgets_it_on_every_dash()
    {
        var manager = Configured();

        // Dash after dash the same fade, and once warm a dash's sounds cost nothing.
        for (var round = 0; round < 3; round++)
        {
            // Everything down to the second reading is measured, which is why values are held in
            // locals and asserted only afterwards: the assertions could allocate too.
            var before = GC.GetAllocatedBytesForCurrentThread();
            manager.StartDashLoopSound("Player Gear", 1f);
            var loop = manager.LoopingSources["DashLoop_Player Gear"];
            // Longer than the 0.5 s clips, so the dash sound has run out and the loop has wrapped
            // round before the fade begins.
            host.StepSeconds(0.7f);

            manager.StopDashLoopSound("Player Gear");
            host.StepSeconds(0.5f);
            // Halfway through the one-second fade, 0.8 should have fallen to about 0.4.
            var halfway = loop.Volume;

            Engine.Time.TimeScale = 0f;
            // Two seconds of steps would outlast the fade if it ran on real time. At scale 0 it
            // must hold, leaving the loop audible.
            host.StepSeconds(2f);
            var playingWhilePaused = loop.IsPlaying;

            Engine.Time.TimeScale = 1f;
            // Brings the scaled time since the stop to 1.1 s, just past the end of the fade.
            host.StepSeconds(0.6f);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.InRange(halfway, 0.3f, 0.45f);
            Assert.True(playingWhilePaused);
            Assert.False(loop.IsPlaying);
            Assert.False(loop.Loop);
            Assert.Empty(manager.LoopingSources);
            Assert.Empty(manager.DashSources);
            // The first two rounds may allocate while code is compiled and collections grow, so
            // only the third has to be free of allocation.
            if (round == 2)
            {
                Assert.Equal(0, bytes);
            }
        }
    }

    [Fact]
    public void Stopping_a_dash_that_plays_nothing_changes_nothing()
    {
        var manager = Configured();
        // ToList takes the snapshot now. A lazy query would be evaluated at the comparison and
        // would match whatever the stop had changed.
        var before = manager.AudioSourcePool.Select(s => (s.IsPlaying, s.Volume)).ToList();

        manager.StopDashLoopSound("Player Gear");

        Assert.Equal(before, manager.AudioSourcePool.Select(s => (s.IsPlaying, s.Volume)));
        Assert.Empty(manager.LoopingSources);
    }

    [Fact]
    public void A_dash_started_again_during_the_fade_keeps_a_loop_of_its_own()
    {
        var manager = Configured();
        manager.StartDashLoopSound("Player Gear", 1f);
        var oldLoop = manager.LoopingSources["DashLoop_Player Gear"];
        manager.StopDashLoopSound("Player Gear");
        host.StepSeconds(0.3f);

        manager.StartDashLoopSound("Player Gear", 1f);
        // 1.3 s have passed since the stop, so the old fade is over. Had it still been tied to the
        // name rather than to its source, it would have silenced the new loop.
        host.StepSeconds(1f);

        var newLoop = manager.LoopingSources["DashLoop_Player Gear"];
        Assert.NotSame(oldLoop, newLoop);
        Assert.False(oldLoop.IsPlaying);
        Assert.True(newLoop.IsPlaying);
        Assert.Equal(0.8f, newLoop.Volume, 6);
    }

    [Fact]
    public void Music_plays_on_across_scene_loads_and_while_paused_and_StopBGM_resets_the_pitch()
    {
        var manager = Configured();
        var music = Clip("menu", 10f);
        manager.PlayBGM(music);
        var source = manager.GetBGMSource()!;
        host.StepSeconds(1f);

        host.LoadScene(SceneNames.BattleScene);
        Engine.Time.TimeScale = 0f;
        host.StepSeconds(1f);
        Assert.True(source.IsPlaying);
        // One second before the load plus one at time scale 0 makes 2. The 10 s clip cannot wrap
        // in that time, so the position shows unbroken play.
        Assert.Equal(2f, source.PlaybackTime, 1);

        source.Pitch = 0.3f;
        manager.StopBGM();
        Assert.False(source.IsPlaying);
        Assert.Equal(1f, source.Pitch);

        manager.PlayBGM(null);
        Assert.True(host.LogSink.Contains("[SoundManager] PlayBGM called with null clip!"));
    }

    [Fact]
    public void Fading_the_music_lowers_it_to_silence_stops_it_and_restores_the_volume_for_the_next_track()
    {
        var manager = Configured();
        manager.PlayBGM(Clip("title", 10f));
        var source = manager.GetBGMSource()!;
        // The listener serves only as a component to run the routine on, showing that the fade can
        // be driven by an object other than the manager.
        var caller = Engine.CreateObject("Title").AddComponent<AudioListener>();

        var fade = caller.StartRoutine(manager.FadeOutCurrentBGM(0.5f));
        host.StepSeconds(0.25f);
        // Half of the 0.5 s fade leaves about half of 0.6, so 0.3.
        Assert.InRange(source.Volume, 0.25f, 0.35f);

        host.RunUntil(() => fade.IsDone, 1f, "the music fade");
        Assert.False(source.IsPlaying);
        Assert.Equal(0.6f, source.Volume, 6);

        // A frozen game (time scale 0) must not hold a scene change that waits for the fade.
        manager.PlayBGM(Clip("menu", 10f));
        Engine.Time.TimeScale = 0f;
        var frozenFade = caller.StartRoutine(manager.FadeOutCurrentBGM(0.5f));
        host.RunUntil(() => frozenFade.IsDone, 1f, "the music fade at time scale 0");
    }

    [Fact]
    public void Volume_setters_clamp_and_reapply_to_the_music_and_effects_sources()
    {
        var manager = Configured();

        manager.SetMasterVolume(2f);
        manager.SetBGMVolume(-1f);
        manager.SetSFXVolume(0.5f);

        // 2 is clamped to 1 and -1 to 0, while 0.5 is in range and kept. The sources then carry 0
        // × 1 and 0.5 × 1.
        Assert.Equal((1f, 0f, 0.5f), (manager.masterVolume, manager.bgmVolume, manager.sfxVolume));
        Assert.Equal(0f, manager.GetBGMSource()!.Volume);
        Assert.Equal(0.5f, manager.sfxSource!.Volume);
    }

    [Fact]
    public void The_delayed_battle_music_waits_one_second_of_scaled_time()
    {
        var manager = Configured(m => m.battleBGM1 = Clip("one", 5f));
        Engine.Settings.SetInt(SettingKeys.SelectedBGM, 1);

        manager.StartRoutine(manager.StartBGMAfterDelay());
        // The two steps fall on either side of the one-second delay, at 0.9 s and 1.1 s.
        host.StepSeconds(0.9f);
        Assert.False(manager.GetBGMSource()!.IsPlaying);

        host.StepSeconds(0.2f);
        Assert.True(manager.GetBGMSource()!.IsPlaying);
    }
}
