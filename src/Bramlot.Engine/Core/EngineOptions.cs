using Bramlot.Engine.Advertising;
using Bramlot.Engine.Audio;
using Bramlot.Engine.Input;
using Bramlot.Engine.Rendering;

namespace Bramlot.Engine.Core;

/// <summary>What an engine is made with: where settings live, the seed, the log sinks and the backend.</summary>
public sealed class EngineOptions
{
    /// <summary>The stored-settings file; null keeps the settings in memory only.</summary>
    public string? SettingsPath { get; init; }

    /// <summary>Seed of the random source.</summary>
    public int RandomSeed { get; init; } = 1;

    /// <summary>How web addresses are opened; headless engines record them instead.</summary>
    public IUrlOpener? UrlOpener { get; init; }

    /// <summary>Where log lines go.</summary>
    public IReadOnlyList<ILogSink> LogSinks { get; init; } = [];

    /// <summary>The window, or null headless.</summary>
    public IWindow? Window { get; init; }

    /// <summary>Where input comes from, or null for none.</summary>
    public IInputSource? InputSource { get; init; }

    /// <summary>The renderer, or null headless.</summary>
    public IRenderer? Renderer { get; init; }

    /// <summary>The audio output, or null for a <see cref="SilentAudioOutput"/>.</summary>
    public IAudioOutput? Audio { get; init; }

    /// <summary>False turns ads off: the advertising service then initialises, loads and shows nothing.</summary>
    public bool AdsEnabled { get; init; } = true;

    /// <summary>How the built-in simulated advertising SDK misbehaves (none by default).</summary>
    public SimulatedAdFault AdFault { get; init; }

    /// <summary>
    /// True when nothing will ever draw this engine nor look at its UI (the battle simulator):
    /// the frame then skips work only drawing reads. The UI is not laid out each frame (an
    /// explicit <see cref="UI.UISystem.ForceUpdateCanvases"/> still lays it out), particles only
    /// age, die and are born (with the same random draws, so every rule sees the same random
    /// sequence) without moving, sizing or colouring, trails keep no points and the render world lists
    /// no mesh renderers. False by default.
    /// </summary>
    public bool NeverDrawn { get; init; }

    /// <summary>
    /// True when nothing will ever listen to this engine's mix (the battle simulator): the game may
    /// then give it clips of silence of the right lengths (<see cref="AudioClip.Silence"/>) instead
    /// of making their sound. Sounds still start, loop and end on time. False by default.
    /// </summary>
    public bool NeverHeard { get; init; }

    /// <summary>Makes the advertising service instead of the built-in simulation (a real SDK, or a test's stand-in); used when ads are on.</summary>
    public Func<GameEngine, IAdvertisingService>? AdService { get; init; }
}
