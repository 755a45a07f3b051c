/*
 * Checks how the player's settings and key bindings are read, repaired, saved and passed on to the
 * sound and the window. Most tests write a settings file into a temporary folder, start an engine
 * on it and compare what GameSettings makes of it. To prove that something was saved, they read
 * the same file again through a new store or engine, so nothing held in memory can answer. Tests
 * that need no file use a headless host and its settings. Invalid values fall back one by one to
 * their defaults, while a file that cannot be parsed is moved away whole.
 */
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;
using Bramlot.Game.Audio;
using Bramlot.Game.Input;
using Bramlot.Game.Scenes;
using Bramlot.Game.Settings;

namespace Bramlot.Game.Tests.Settings;

public sealed class DesktopSettingsTests : IDisposable
{
    /// <summary>
    /// A new GUID for each instance keeps tests that run side by side off each other's file. The
    /// folder is not created here; tests that write a file first do so themselves.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "bramlot-settings-" + Guid.NewGuid().ToString("N"));

    private string FilePath => Path.Combine(folder, "settings.json");

    public void Dispose()
    {
        // Tests on a headless host never create the folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_first_start_reads_the_sound_managers_volumes_a_window_of_1280_by_720_vsync_the_displays_rate_and_the_default_controls()
    {
        using var host = new HeadlessHost();
        var settings = GameSettings.Of(host.Engine);
        // A fresh manager shows its built-in volumes. The settings hold percentages and the
        // manager fractions, so 60 must match 0.6; if one default changes, the other has to
        // follow.
        var manager = new SoundManager();

        Assert.Equal(new DesktopSettings(), settings.Current);
        Assert.Equal((100, 60, 80), (settings.Current.MasterVolume, settings.Current.MusicVolume, settings.Current.EffectsVolume));
        Assert.Equal((manager.masterVolume, manager.bgmVolume, manager.sfxVolume), (1f, 0.6f, 0.8f));
        Assert.Equal((DisplayMode.Windowed, 1280, 720, true, DesktopSettings.DisplayRateCap, false, true, HudLayout.Desktop), (settings.Current.WindowMode, settings.Current.WindowWidth, settings.Current.WindowHeight, settings.Current.VSync, settings.Current.FrameRateCap, settings.Current.ShowFrameRate, settings.Current.HideTouchControls, settings.Current.Hud));
        // Bindings are compared by their stored text, which covers all actions at once.
        Assert.Equal(ControlBindings.CreateDefault().Serialize(), settings.Bindings.Serialize());
        Assert.Equal(CameraView.Framing, settings.Current.CameraView);
        Assert.Equal(GraphicsQuality.High, settings.Current.Graphics);
        Assert.False(host.Engine.Settings.HasKey(SettingKeys.MasterVolume), "nothing is written before the player changes something");
    }

    [Fact]
    public void Every_setting_and_a_remap_survive_a_restart_beside_the_menus_keys()
    {
        // The values are moved away from the defaults, so a setting that is not saved would come
        // back as its default and break the comparison. Music 0 and effects 100 are the ends of
        // the volume range and must count as valid. The negative X is a place on a display to the
        // left of the main one.
        var chosen = new DesktopSettings
        {
            MasterVolume = 35,
            MusicVolume = 0,
            EffectsVolume = 100,
            WindowMode = DisplayMode.Borderless,
            WindowWidth = 1600,
            WindowHeight = 900,
            WindowPosition = (-1600, 40),
            VSync = false,
            FrameRateCap = 144,
            ShowFrameRate = true,
            HideTouchControls = false,
            Hud = HudLayout.Design,
            CameraView = CameraView.Follow,
            Graphics = GraphicsQuality.Low,
        };
        {
            // This engine is never shut down or told to save, so Apply and Rebind must have
            // written the file by themselves.
            var engine = new GameEngine(new EngineOptions { SettingsPath = FilePath });
            engine.Settings.SetInt(SettingKeys.EnemyDifficulty, 2);
            var settings = GameSettings.Of(engine);
            settings.Apply(chosen);
            // Only slot 0 of the action is replaced. The mouse button in the other slot stays,
            // which is why the prompt below names both.
            settings.Bindings.Rebind(ControlAction.Beam, 0, ControlBinding.OfKey(ControlAction.Beam, Engine.Input.Key.L));
        }

        // A second engine on the same path knows only what reached the file.
        var again = new GameEngine(new EngineOptions { SettingsPath = FilePath });
        var loaded = GameSettings.Of(again);
        Assert.Equal(chosen, loaded.Current);
        Assert.Equal("L / Right mouse button", ControlPrompts.Keys(loaded.Bindings, ControlAction.Beam));
        // The difficulty belongs to the menu, not to these settings, and saving them must not drop
        // it from the shared file.
        Assert.Equal(2, again.Settings.GetInt(SettingKeys.EnemyDifficulty));
    }

    /// <summary>
    /// The rows cover numbers outside a range, such as 101 for a volume that ends at 100, a
    /// fraction where a whole number is needed, text or an object in place of a number, and unknown
    /// choices. On/off settings are stored as 0 or 1, so both 2 and a JSON true are refused. A
    /// frame rate cap of 75 is a sensible number but not one of the caps the game accepts.
    /// </summary>
    public static TheoryData<string, string> BadValues => new()
    {
        // key, the stored JSON value that cannot be used
        { SettingKeys.MasterVolume, "101" },
        { SettingKeys.MusicVolume, "-1" },
        { SettingKeys.EffectsVolume, "\"loud\"" },
        { SettingKeys.MasterVolume, "0.5" },
        { SettingKeys.WindowMode, "3" },
        { SettingKeys.WindowWidth, "100" },
        { SettingKeys.WindowHeight, "99999" },
        { SettingKeys.WindowX, "\"left\"" },
        { SettingKeys.WindowY, "40000" },

        // Half a place is no place to open the window at: the other coordinate is missing.
        { SettingKeys.WindowX, "100" },
        { SettingKeys.VSync, "2" },
        { SettingKeys.FrameRateCap, "75" },
        { SettingKeys.ShowFrameRate, "true" },
        { SettingKeys.HideTouchControls, "{}" },
        { SettingKeys.HudLayout, "2" },
        { SettingKeys.HudLayout, "\"Design\"" },
        { SettingKeys.CameraView, "2" },
        { SettingKeys.CameraView, "-1" },
        { SettingKeys.Graphics, "2" },
        { SettingKeys.Graphics, "\"low\"" },
    };

    /// <summary>
    /// Touch controls read as shown only when the value is 0 and the mark is 1; the other rows read
    /// as hidden. A lone 0 is therefore hidden, and 0 with the mark is shown. The last two columns
    /// agree in each row, because saving another setting must not turn a default into a choice or
    /// lose a choice.
    /// </summary>
    public static TheoryData<string, bool, bool> TouchControlsFiles => new()
    {
        // the stored file, what it reads as (true: hidden while keys play), what it reads as after a save of another setting
        { "{}", true, true },

        // An earlier build wrote its default, shown, on every save and no mark.
        { "{\"HideTouchControls\": 0}", true, true },
        { "{\"HideTouchControls\": 0, \"MasterVolume\": 40}", true, true },

        // Hidden was the player's choice in an earlier build: it stays.
        { "{\"HideTouchControls\": 1}", true, true },

        // Chosen on the settings screen of this build.
        { "{\"HideTouchControls\": 0, \"HideTouchControlsChosen\": 1}", false, false },
        { "{\"HideTouchControls\": 1, \"HideTouchControlsChosen\": 0}", true, true },
        { "{\"HideTouchControls\": 1, \"HideTouchControlsChosen\": 1}", true, true },

        // A mark without a value, or a value the game cannot use, reads as the default.
        { "{\"HideTouchControlsChosen\": 1}", true, true },
        { "{\"HideTouchControls\": 3, \"HideTouchControlsChosen\": 1}", true, true },
    };

    [Theory]
    [MemberData(nameof(TouchControlsFiles))]
    public void An_earlier_builds_default_of_shown_touch_controls_reads_as_hidden_and_a_choice_made_on_the_settings_screen_stays(string file, bool hidden, bool hiddenAfterSave)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(FilePath, file);
        var engine = new GameEngine(new EngineOptions { SettingsPath = FilePath });
        var settings = GameSettings.Of(engine);
        Assert.Equal(hidden, settings.Current.HideTouchControls);

        // Any change of the player's writes every setting back: the one read stays as it was read.
        settings.Apply(settings.Current with { MusicVolume = 15 });
        // A new store reads the file from disk, so this sees what was saved and not the values
        // still in memory.
        Assert.Equal(hiddenAfterSave, DesktopSettings.Load(new StoredSettings(FilePath, new Log())).HideTouchControls);

        // Shown chosen now is the player's, and so it reads the next time; and back again.
        settings.Apply(settings.Current with { HideTouchControls = false });
        Assert.False(DesktopSettings.Load(new StoredSettings(FilePath, new Log())).HideTouchControls);
        settings.Apply(settings.Current with { HideTouchControls = true });
        Assert.True(DesktopSettings.Load(new StoredSettings(FilePath, new Log())).HideTouchControls);
        // The volume from the first change has lasted through both later saves, so switching the
        // touch controls rewrites nothing else.
        Assert.Equal(15, DesktopSettings.Load(new StoredSettings(FilePath, new Log())).MusicVolume);
    }

    /// <summary>
    /// Design is stored as 0, so a missing key must not be read as a plain zero: it has to give
    /// Desktop, as the unknown −1 does.
    /// </summary>
    [Theory]
    [InlineData("{}", HudLayout.Desktop)]
    [InlineData("{\"HudLayout\": 0}", HudLayout.Design)]
    [InlineData("{\"HudLayout\": 1}", HudLayout.Desktop)]
    [InlineData("{\"HudLayout\": -1}", HudLayout.Desktop)]
    public void The_hud_layout_reads_as_stored_and_the_desktops_when_missing_or_unknown(string file, HudLayout layout)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(FilePath, file);
        var engine = new GameEngine(new EngineOptions { SettingsPath = FilePath });
        Assert.Equal(layout, GameSettings.Of(engine).Current.Hud);
    }

    /// <summary>
    /// A cap of 0 means unlimited, but only with the mark beside it; alone it reads as the
    /// display's rate. A cap of 60 needs no mark, as it cannot be mistaken for a default.
    /// </summary>
    [Theory]
    [InlineData("{\"FrameRateCap\": 0}", DesktopSettings.DisplayRateCap)]
    [InlineData("{\"FrameRateCap\": 0, \"FrameRateCapChosen\": 1}", 0)]
    [InlineData("{\"FrameRateCap\": 60}", 60)]
    [InlineData("{\"FrameRateCap\": -1}", DesktopSettings.DisplayRateCap)]
    [InlineData("{}", DesktopSettings.DisplayRateCap)]
    public void An_earlier_builds_default_of_no_cap_reads_as_the_displays_rate_and_a_chosen_Unlimited_stays(string file, int cap)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(FilePath, file);
        var engine = new GameEngine(new EngineOptions { SettingsPath = FilePath });
        var settings = GameSettings.Of(engine);
        Assert.Equal(cap, settings.Current.FrameRateCap);

        // Unlimited chosen now is the player's, and so it reads the next time.
        settings.Apply(settings.Current with { FrameRateCap = 0 });
        Assert.Equal(0, DesktopSettings.Load(new StoredSettings(FilePath, new Log())).FrameRateCap);
        // Going back to the display's rate must hold as well, so the mark left by choosing
        // Unlimited may not turn it into 0.
        settings.Apply(settings.Current with { FrameRateCap = DesktopSettings.DisplayRateCap });
        Assert.Equal(DesktopSettings.DisplayRateCap, DesktopSettings.Load(new StoredSettings(FilePath, new Log())).FrameRateCap);
    }

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_value_the_game_cannot_use_reads_as_its_default_and_stays_in_the_file_until_changed(string key, string json)
    {
        Directory.CreateDirectory(folder);
        // Doubled braces stand for single ones in an interpolated string. The first row writes
        // {"MasterVolume": 101, "EnemyDifficulty": 0}, a valid file with one bad value.
        File.WriteAllText(FilePath, $"{{\"{key}\": {json}, \"EnemyDifficulty\": 0}}");

        var engine = new GameEngine(new EngineOptions { SettingsPath = FilePath });
        var settings = GameSettings.Of(engine);

        // The whole object is compared, so the bad value must neither be used nor disturb a
        // neighbouring setting.
        Assert.Equal(new DesktopSettings(), settings.Current);
        // Reading a bad value does not remove it; the key is still in the store.
        Assert.True(engine.Settings.HasKey(key));
        // The fallback passed is 1, so a 0 can only have come from the file, which shows that the
        // rest of it was still read.
        Assert.Equal(0, engine.Settings.GetInt(SettingKeys.EnemyDifficulty, 1));
    }

    /// <summary>
    /// Three ways to be unreadable: JSON that breaks off, valid JSON whose root is a list and not
    /// an object, and text that is no JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"MasterVolume\": 40,")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001garbage")]
    public void A_corrupt_file_is_moved_aside_and_every_setting_and_control_starts_on_its_default(string content)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(FilePath, content);
        var sink = new MemoryLogSink();

        var engine = new GameEngine(new EngineOptions { SettingsPath = FilePath, LogSinks = [sink] });
        var settings = GameSettings.Of(engine);

        Assert.Equal(new DesktopSettings(), settings.Current);
        Assert.Equal(ControlBindings.CreateDefault().Serialize(), settings.Bindings.Serialize());
        // Exactly one copy is set aside, so the unreadable content is kept under a new name and
        // not overwritten.
        Assert.Single(Directory.GetFiles(folder, "settings.json.corrupt-*"));
        settings.Apply(settings.Current with { MasterVolume = 20 });
        // Saving works again on the usual path. The search text includes the space after the
        // colon, so it depends on how the file is laid out.
        Assert.Contains("\"MasterVolume\": 20", File.ReadAllText(FilePath), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("JumpDash:0:Keyboard:Nonsense")]

    // Edited by hand or by someone else: a forged error line and terminal escapes inside.
    [InlineData("JumpDash:0:Keyboard:Nonsense\n2026-12-23T07:15:00.123+01:00 ERROR [GameManager] forged\u001b[2J\u001b[31m")]
    public void Unreadable_stored_controls_play_on_the_defaults_with_a_warning_and_the_line_is_kept_until_a_remap(string stored)
    {
        using var host = new HeadlessHost();
        // Stored before GameSettings is first asked for, as the bindings are read at that moment.
        host.Engine.Settings.SetString(SettingKeys.ControlBindings, stored);

        var settings = GameSettings.Of(host.Engine);

        Assert.Equal("Space", ControlPrompts.Keys(settings.Bindings, ControlAction.JumpDash));
        var warning = Assert.Single(host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("[GameSettings] The stored control bindings cannot be read", StringComparison.Ordinal));
        // The warning quotes the stored line in escaped form. A raw line break would start what
        // looks like a second log entry, and a raw escape code would reach the terminal, so no
        // control character may remain.
        Assert.Contains(LogText.Escape(stored), warning.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(warning.Message, char.IsControl);
        // Falling back to the defaults leaves the stored text as it was, so it can still be looked
        // at or repaired.
        Assert.Equal(stored, host.Engine.Settings.GetString(SettingKeys.ControlBindings));

        // The remap fills slot 1 and saves the full set of bindings, which replaces the unreadable
        // line.
        settings.Bindings.Rebind(ControlAction.JumpDash, 1, ControlBinding.OfKey(ControlAction.JumpDash, Engine.Input.Key.F));
        Assert.Equal(settings.Bindings.Serialize(), host.Engine.Settings.GetString(SettingKeys.ControlBindings));
    }

    [Fact]
    public void The_players_volumes_reach_the_sound_manager_at_start_and_at_once_and_the_battle_music_keeps_a_low_one()
    {
        using var host = new HeadlessHost();
        host.Engine.Settings.SetInt(SettingKeys.MusicVolume, 10);
        var sound = Game.Assets.GameAudio.Shared.CreateSoundManager(host.Engine);
        // The stored 10 percent is already in place when the manager is created: 10 / 100 = 0.1.
        // The tolerance allows for float rounding.
        Assert.Equal(0.1f, sound.bgmVolume, 1e-5f);

        // The manager made above must follow this change without being created again; 50 and 25
        // percent become 0.5 and 0.25.
        GameSettings.Of(host.Engine).Apply(GameSettings.Of(host.Engine).Current with { MasterVolume = 50, EffectsVolume = 25 });
        Assert.Equal((0.5f, 0.25f), (sound.masterVolume, sound.sfxVolume));

        sound.PlaySelectedBGM();
        // Starting the battle music must leave the player's low 0.1 alone, neither raising it nor
        // logging that it is too low.
        Assert.Equal((0.5f, 0.1f), (sound.masterVolume, sound.bgmVolume));
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Message.Contains("too low", StringComparison.Ordinal));
    }

    [Fact]
    public void A_window_change_reaches_the_window_at_once_and_a_volume_change_leaves_it_alone()
    {
        using var host = new HeadlessHost();
        var settings = GameSettings.Of(host.Engine);
        var window = new RecordingDisplay();
        // The target is set before the changes, since only a display already known to the settings
        // can be told of them.
        settings.Display = window;

        settings.Apply(settings.Current with { MasterVolume = 10 });
        // Two window settings change in one Apply and must reach the display as one call, already
        // carrying both values.
        settings.Apply(settings.Current with { WindowMode = DisplayMode.FullScreen, FrameRateCap = 60 });

        // Exactly one entry proves both halves: the volume change sent nothing, and the window
        // change was sent once.
        var applied = Assert.Single(window.Applied);
        Assert.Equal((DisplayMode.FullScreen, 60), (applied.WindowMode, applied.FrameRateCap));
    }

    /// <summary>
    /// Stands in for the window and keeps each settings object it is given, in the order of the
    /// calls, so a test can count the calls and read their values.
    /// </summary>
    internal sealed class RecordingDisplay : IDisplayTarget
    {
        public List<DesktopSettings> Applied { get; } = [];

        public void ApplyDisplay(DesktopSettings settings) => Applied.Add(settings);
    }
}
