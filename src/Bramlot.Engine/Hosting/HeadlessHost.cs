using Bramlot.Engine.Advertising;
using Bramlot.Engine.Audio;
using Bramlot.Engine.Core;

namespace Bramlot.Engine.Hosting;

/// <summary>
/// Runs an engine with no window, no sound device and no GPU on a clock that advances a fixed delta
/// per frame. Tests, the battle simulator and the benchmarks drive the game through it:
/// build a scene, <see cref="Step"/> or <see cref="RunUntil"/>, then look at the result.
/// Settings live in a temporary folder that is removed on <see cref="Dispose"/>.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string tempFolder;

    /// <summary>
    /// Creates a headless engine ticking <paramref name="frameDelta"/> seconds per frame, with the
    /// simulated advertising SDK unless <paramref name="adService"/> makes another. With
    /// <paramref name="neverDrawn"/> the engine skips the work only drawing reads (see
    /// <see cref="EngineOptions.NeverDrawn"/>): for the battle simulator, not for tests that look at the UI or effects.
    /// With <paramref name="settingsInMemory"/> the stored settings are kept in memory and never written.
    /// With <paramref name="neverHeard"/> nothing will listen to the mix (see <see cref="EngineOptions.NeverHeard"/>):
    /// not for tests that capture the sound.
    /// </summary>
    public HeadlessHost(float frameDelta = 1f / 60f, int seed = 1, Action<GameEngine>? registerScenes = null, Func<GameEngine, IAdvertisingService>? adService = null, bool neverDrawn = false, bool settingsInMemory = false, bool neverHeard = false)
    {
        if (!(frameDelta > 0f) || frameDelta > Time.MaxDelta)
        {
            throw new ArgumentOutOfRangeException(nameof(frameDelta), frameDelta, $"The frame delta must be in (0, {Time.MaxDelta}].");
        }

        FrameDelta = frameDelta;
        tempFolder = Path.Combine(Path.GetTempPath(), "bramlot-test-" + Guid.NewGuid().ToString("N"));
        SettingsPath = Path.Combine(tempFolder, "settings.json");
        LogSink = new MemoryLogSink();
        Window = new HeadlessWindow();
        UrlOpener = new RecordingUrlOpener();
        Input = new HeadlessInput();
        Audio = new SilentAudioOutput();
        Engine = new GameEngine(new EngineOptions
        {
            SettingsPath = settingsInMemory ? null : SettingsPath,
            RandomSeed = seed,
            UrlOpener = UrlOpener,
            LogSinks = [LogSink],
            Window = Window,
            InputSource = Input,
            Audio = Audio,
            AdService = adService,
            NeverDrawn = neverDrawn,
            NeverHeard = neverHeard,
        });
        registerScenes?.Invoke(Engine);
    }

    /// <summary>The engine being driven.</summary>
    public GameEngine Engine { get; }

    /// <summary>Everything the engine logged.</summary>
    public MemoryLogSink LogSink { get; }

    /// <summary>The in-memory window.</summary>
    public HeadlessWindow Window { get; }

    /// <summary>The scripted keyboard, mouse, touches and gamepads; what it is told is seen from the next frame on.</summary>
    public HeadlessInput Input { get; }

    /// <summary>The silent output the mixer plays into; turn on its capture to read what was mixed.</summary>
    public SilentAudioOutput Audio { get; }

    /// <summary>Addresses the game asked to open.</summary>
    public RecordingUrlOpener UrlOpener { get; }

    /// <summary>Where the stored settings of this host are written (nothing is when they are kept in memory).</summary>
    public string SettingsPath { get; }

    /// <summary>Real seconds each frame advances.</summary>
    public float FrameDelta { get; }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        Engine.MakeCurrent();
        for (var i = 0; i < frames; i++)
        {
            Engine.Tick(FrameDelta);
        }
    }

    /// <summary>Runs as many frames as fit in <paramref name="seconds"/> of real time (at least one).</summary>
    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Round(seconds / FrameDelta)));

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, checking after each frame, and
    /// returns the real seconds that took. Throws <see cref="TimeoutException"/> naming
    /// <paramref name="what"/> when <paramref name="maxSeconds"/> of real time pass first.
    /// </summary>
    public float RunUntil(Func<bool> condition, float maxSeconds, string what)
    {
        ArgumentNullException.ThrowIfNull(condition);
        Engine.MakeCurrent();
        var frames = 0;
        var maxFrames = (int)MathF.Ceiling(maxSeconds / FrameDelta);
        while (!condition())
        {
            if (frames >= maxFrames)
            {
                throw new TimeoutException($"Waited {maxSeconds} s for {what}; it did not happen.");
            }

            Engine.Tick(FrameDelta);
            frames++;
        }

        return frames * FrameDelta;
    }

    /// <summary>Loads a registered scene at once.</summary>
    public void LoadScene(string name)
    {
        if (!Engine.Scenes.LoadSceneNow(name))
        {
            throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        try
        {
            if (Directory.Exists(tempFolder))
            {
                Directory.Delete(tempFolder, recursive: true);
            }
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
