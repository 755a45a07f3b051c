using Bramlot.Engine.Core;

namespace Bramlot.Game.Scenes;

/// <summary>
/// Every stored-settings key of the game, with the value read when a key is missing. The
/// menu's choices and the battle's outcome pass between scenes only through these.
/// </summary>
public static class SettingKeys
{
    /// <summary>int: the enemy's difficulty, Easy 0, Normal 1, Hard 2. Written by the battle menu, read by it and the enemy.</summary>
    public const string EnemyDifficulty = "EnemyDifficulty";

    /// <summary>int: the battle music, Random 0, Tenacity 1, Coolness 2, InPursuitOfUtopia 3, BattleOfBonds 4.</summary>
    public const string SelectedBGM = "SelectedBGM";

    /// <summary>string: the selected Gear's display name, written at battle start and read by nobody.</summary>
    public const string SelectedGear = "SelectedGear";

    /// <summary>int: whole seconds of play in the last battle, read by the result screen.</summary>
    public const string BattleTime = "BattleTime";

    /// <summary>int: 1 when the player won the last battle, anything else when the player lost.</summary>
    public const string BattleResult = "BattleResult";

    /// <summary>Read when <see cref="EnemyDifficulty"/> is missing: Normal.</summary>
    public const int DefaultEnemyDifficulty = 1;

    /// <summary>Read when <see cref="SelectedBGM"/> is missing: Random.</summary>
    public const int DefaultSelectedBGM = 0;

    /// <summary>The display name the menu writes for the one Gear there is.</summary>
    public const string DefaultSelectedGear = "Dromik Gear";

    /// <summary>Read when <see cref="BattleTime"/> is missing.</summary>
    public const int DefaultBattleTime = 0;

    /// <summary>Read when <see cref="BattleResult"/> is missing.</summary>
    public const int DefaultBattleResult = 0;

    /// <summary>The <see cref="BattleResult"/> value of a win.</summary>
    public const int PlayerWon = 1;

    // The desktop's own settings, kept beside the keys above. Volumes are whole percentages
    // because the store keeps ints and strings; a flag is 1 for on and 0 for off.

    /// <summary>int 0 to 100: the sound manager's master volume, in percent.</summary>
    public const string MasterVolume = "MasterVolume";

    /// <summary>int 0 to 100: the music volume, in percent.</summary>
    public const string MusicVolume = "MusicVolume";

    /// <summary>int 0 to 100: the effects volume, in percent.</summary>
    public const string EffectsVolume = "EffectsVolume";

    /// <summary>int: the window, Windowed 0, Borderless 1, FullScreen 2.</summary>
    public const string WindowMode = "WindowMode";

    /// <summary>int: the window's width in pixels in windowed mode.</summary>
    public const string WindowWidth = "WindowWidth";

    /// <summary>int: the window's height in pixels in windowed mode.</summary>
    public const string WindowHeight = "WindowHeight";

    /// <summary>
    /// int: where the window's left edge (its drawable area's) was on the desktop, in screen
    /// pixels, when the player last moved it in windowed mode; missing until then. The next start
    /// opens there when that place lies on a monitor, centred otherwise.
    /// </summary>
    public const string WindowX = "WindowX";

    /// <summary>int: where the window's top edge was on the desktop; see <see cref="WindowX"/>.</summary>
    public const string WindowY = "WindowY";

    /// <summary>int flag: wait for the monitor's refresh.</summary>
    public const string VSync = "VSync";

    /// <summary>int: most frames per second, one of 30, 60, 120, 144, 0 for no cap, or -1 for the display's refresh rate.</summary>
    public const string FrameRateCap = "FrameRateCap";

    /// <summary>int flag: the player chose <see cref="FrameRateCap"/> on the settings screen (a 0 without it is an earlier build's default).</summary>
    public const string FrameRateCapChosen = "FrameRateCapChosen";

    /// <summary>int flag: show the frame-rate counter.</summary>
    public const string ShowFrameRate = "ShowFrameRate";

    /// <summary>int flag: hide the on-screen touch controls while a keyboard or a gamepad plays.</summary>
    public const string HideTouchControls = "HideTouchControls";

    /// <summary>
    /// int flag: the player chose <see cref="HideTouchControls"/> on the settings screen. Earlier
    /// builds wrote 0 there as their default, which without this mark reads as today's default.
    /// </summary>
    public const string HideTouchControlsChosen = "HideTouchControlsChosen";

    /// <summary>int: where the battle's HUD puts its pieces, Design 0, Desktop 1.</summary>
    public const string HudLayout = "HudLayout";
    /// <summary>int: what the battle is seen through, <see cref="Settings.CameraView"/> (0 framing, 1 follow).</summary>
    public const string CameraView = "CameraView";
    /// <summary>int: the 3D picture's quality, High 0, Low 1.</summary>
    public const string Graphics = "Graphics";

    /// <summary>string: the remapped keys and gamepad buttons, as the controls table writes them; empty or missing for the defaults.</summary>
    public const string ControlBindings = "ControlBindings";

    /// <summary>Read when <see cref="MasterVolume"/> is missing: the sound manager's own 1.0.</summary>
    public const int DefaultMasterVolume = 100;

    /// <summary>Read when <see cref="MusicVolume"/> is missing: the sound manager's own 0.6.</summary>
    public const int DefaultMusicVolume = 60;

    /// <summary>Read when <see cref="EffectsVolume"/> is missing: the sound manager's own 0.8.</summary>
    public const int DefaultEffectsVolume = 80;

    /// <summary>Read when <see cref="WindowMode"/> is missing: a window.</summary>
    public const int DefaultWindowMode = 0;

    /// <summary>Read when <see cref="WindowWidth"/> is missing.</summary>
    public const int DefaultWindowWidth = 1280;

    /// <summary>Read when <see cref="WindowHeight"/> is missing.</summary>
    public const int DefaultWindowHeight = 720;

    /// <summary>Read when <see cref="VSync"/> is missing: on.</summary>
    public const int DefaultVSync = 1;

    /// <summary>Read when <see cref="FrameRateCap"/> is missing: the display's refresh rate (none beyond vsync where vsync paces the frames).</summary>
    public const int DefaultFrameRateCap = -1;

    /// <summary>Read when <see cref="ShowFrameRate"/> is missing: hidden.</summary>
    public const int DefaultShowFrameRate = 0;

    /// <summary>Read when <see cref="HideTouchControls"/> is missing: on a desktop the touch controls hide while keys or a gamepad play.</summary>
    public const int DefaultHideTouchControls = 1;

    /// <summary>Read when <see cref="HudLayout"/> is missing: the desktop's.</summary>
    public const int DefaultHudLayout = 1;

    /// <summary>Read when <see cref="CameraView"/> is missing (or not one of the views): the framing camera.</summary>
    public const int DefaultCameraView = 0;

    /// <summary>Read when <see cref="Graphics"/> is missing: High.</summary>
    public const int DefaultGraphics = 0;

    /// <summary>
    /// The stored <see cref="EnemyDifficulty"/> as the menu shows it and the enemy plays it: a
    /// number other than Easy 0, Normal 1 or Hard 2 reads as the default, for both.
    /// </summary>
    public static int ReadEnemyDifficulty(StoredSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var stored = settings.GetInt(EnemyDifficulty, DefaultEnemyDifficulty);
        return stored is >= 0 and <= 2 ? stored : DefaultEnemyDifficulty;
    }
}
