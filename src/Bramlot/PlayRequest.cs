using Bramlot.Desktop;
using Bramlot.Engine.Advertising;
using Bramlot.Game.Scenes;

namespace Bramlot;

/// <summary>What the player asked <c>bramlot play</c> for.</summary>
internal sealed record PlayRequest
{
    /// <summary>The scene to start in, or null for the game's first.</summary>
    public string? Scene { get; init; }

    /// <summary>The window mode asked for (--windowed, --fullscreen), or null for the stored setting.</summary>
    public WindowMode? Mode { get; init; }

    /// <summary>The window width asked for (--size), or null for the stored setting.</summary>
    public int? Width { get; init; }

    /// <summary>The window height asked for (--size), or null for the stored setting.</summary>
    public int? Height { get; init; }

    /// <summary>The random seed, or null for a fresh one each run.</summary>
    public int? Seed { get; init; }

    /// <summary>The stored-settings file (absolute), or null for the default one.</summary>
    public string? SettingsPath { get; init; }

    /// <summary>Seconds of game time each frame of a run that counts its frames steps (1/60 s).</summary>
    public const float FixedStep = 1f / 60f;

    /// <summary>The seed of a run that counts its frames when the command line gives none.</summary>
    public const int FixedRunSeed = 1;

    public string? ScreenshotPath { get; init; }

    public int? Frames { get; init; }

    /// <summary>
    /// A run of a set number of frames (--frames, or --screenshot's one): it steps the game by
    /// <see cref="FixedStep"/> a frame and, without --seed, seeds it with <see cref="FixedRunSeed"/>,
    /// so that the same command shows the same frames.
    /// </summary>
    public bool CountsFrames() => Frames is not null || ScreenshotPath is not null;

    /// <summary>The frame-rate cap asked for (--fps-cap), or null for the stored setting.</summary>
    public int? FpsCap { get; init; }

    /// <summary>--show-fps: the counter shows whatever the stored setting says.</summary>
    public bool ShowFps { get; init; }

    /// <summary>The Gears of the battle move on a scripted pattern by themselves.</summary>
    public bool Demo { get; init; }

    /// <summary>The computer opponent flies both Gears of the battle.</summary>
    public bool Watch { get; init; }

    /// <summary>Log every key and mouse button press the game registers.</summary>
    public bool LogPresses { get; init; }

    /// <summary>False turns the (simulated) ads off.</summary>
    public bool AdsEnabled { get; init; } = true;

    /// <summary>How the simulated ads misbehave.</summary>
    public SimulatedAdFault AdFault { get; init; }

    /// <summary>Debugging: every battle ends with this outcome right after its countdown; null plays normally.</summary>
    public ForcedOutcome? DebugBattleOutcome { get; init; }

    /// <summary>--verbose: the terminal shows every log line, and the details of a crash, instead of warnings and errors only.</summary>
    public bool Verbose { get; init; }

    /// <summary>Debugging: the largest viewport the GL is taken to draw instead of what it says; null asks the GL.</summary>
    public (int Width, int Height)? DebugViewportLimit { get; init; }

    /// <summary>Debugging: the game stops on an unexpected error there as soon as its log is open; null plays normally.</summary>
    public CrashSite? DebugCrash { get; init; }

    /// <summary>
    /// The battle the command line asks for, made once here for the engine and every scene: who
    /// flies the Gears (--demo, --watch, a person at the controls otherwise), the seed and the ads.
    /// </summary>
    public BattleOptions Battle() => new()
    {
        Player = Demo ? GearPilot.Scripted : Watch ? GearPilot.Computer() : GearPilot.Controls,
        Enemy = Demo ? GearPilot.Scripted : GearPilot.Computer(),
        Seed = Seed ?? (CountsFrames() ? FixedRunSeed : null),
        AdsEnabled = AdsEnabled,
        AdFault = AdFault,
        LogPlayerActions = LogPresses,
    };
}
