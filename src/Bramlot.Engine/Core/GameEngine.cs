using Bramlot.Engine.Advertising;
using Bramlot.Engine.Audio;
using Bramlot.Engine.Input;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Physics;
using Bramlot.Engine.Rendering;
using Bramlot.Engine.UI;

namespace Bramlot.Engine.Core;

/// <summary>
/// The engine: the scene graph, the clocks, the services every component reaches (log, random
/// source, stored settings, application, scenes) and the backend it draws, reads input and
/// plays sound through. <see cref="Tick"/> runs one frame; that method is the whole frame order.
/// </summary>
public sealed partial class GameEngine
{
    [ThreadStatic]
    private static GameEngine? current;

    private double fixedAccumulator;

    /// <summary>Creates an engine with the given services and backend.</summary>
    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Log = new Log();
        foreach (var sink in options.LogSinks)
        {
            Log.AddSink(sink);
        }

        Time = new Time();
        Random = new RandomSource(options.RandomSeed);
        Settings = new StoredSettings(options.SettingsPath, Log);
        Application = new Application(Log, options.UrlOpener ?? new RecordingUrlOpener());
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Singletons = new SingletonRegistry();
        Physics = new PhysicsWorld(this);
        NeverDrawn = options.NeverDrawn;
        NeverHeard = options.NeverHeard;
        Window = options.Window;
        InputSource = options.InputSource;
        Input = new InputState();
        Renderer = options.Renderer;
        UI = new UISystem(this);
        Mixer = new AudioMixer();
        Mixer.DrawnCamera = () => renderWorld?.ViewCamera ?? renderWorld?.MainCamera; // heard where it is seen
        Audio = options.Audio ?? new SilentAudioOutput();
        Ads = !options.AdsEnabled ? new DisabledAdService()
            : options.AdService?.Invoke(this) ?? new SimulatedAdService(this, options.AdFault);
        current = this;
    }

    /// <summary>
    /// The engine of the current thread: the one most recently created, ticked or made current.
    /// Game singletons find their instance through it.
    /// </summary>
    public static GameEngine Current => current ?? throw new InvalidOperationException("No engine has been created on this thread.");

    /// <summary>The current engine, or null when this thread has none.</summary>
    public static GameEngine? CurrentOrNull => current;

    /// <summary>The clocks.</summary>
    public Time Time { get; }

    /// <summary>The log every message of the game goes through.</summary>
    public Log Log { get; }

    /// <summary>The one random source every rule draws from; a seed replays a whole battle.</summary>
    public RandomSource Random { get; }

    /// <summary>The stored settings that persist from one run to the next.</summary>
    public StoredSettings Settings { get; }

    /// <summary>Quit and open-address services.</summary>
    public Application Application { get; }

    /// <summary>Scene registration and loading.</summary>
    public SceneManager Scenes { get; }

    /// <summary>The timed routines of every component.</summary>
    public RoutineScheduler Routines { get; }

    /// <summary>Instances of singleton components, one per type.</summary>
    public SingletonRegistry Singletons { get; }

    /// <summary>Colliders, trigger contacts, ray casts and overlaps.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>The window, or null headless.</summary>
    public IWindow? Window { get; }

    /// <summary>True when nothing will ever draw this engine: see <see cref="EngineOptions.NeverDrawn"/>.</summary>
    public bool NeverDrawn { get; }

    /// <summary>True when nothing will ever listen to this engine: see <see cref="EngineOptions.NeverHeard"/>.</summary>
    public bool NeverHeard { get; }

    /// <summary>Where input comes from: the desktop's devices, a scripted source in tests, or null (no input).</summary>
    public IInputSource? InputSource { get; }

    /// <summary>The keyboard, mouse, pointers and gamepads as the game reads them this frame.</summary>
    public InputState Input { get; }

    /// <summary>The renderer, or null headless (drawing is skipped). A desktop host sets it once its window is open.</summary>
    public IRenderer? Renderer { get; set; }

    /// <summary>Where the mix goes: a device, or a <see cref="SilentAudioOutput"/> when there is none (and headless).</summary>
    public IAudioOutput Audio { get; private set; }

    /// <summary>The software mixer every <see cref="AudioSource"/> plays through.</summary>
    public AudioMixer Mixer { get; }

    /// <summary>Replaces the audio output (a desktop host installs its device here); the previous one is not disposed.</summary>
    public void SetAudioOutput(IAudioOutput output) => Audio = output ?? throw new ArgumentNullException(nameof(output));

    /// <summary>The advertising SDK: the built-in simulation (no network), or nothing when ads are turned off.</summary>
    public IAdvertisingService Ads { get; }

    /// <summary>The canvases, their layout, pointer routing and navigation.</summary>
    public UISystem UI { get; }

    /// <summary>Makes this engine the thread's current one.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Forgets the scaled time not yet spent on fixed steps (a scene load starts them afresh).</summary>
    internal void ResetFixedSteps() => fixedAccumulator = 0;

    /// <summary>
    /// Runs one frame. <paramref name="realDelta"/> is the real time since the last frame; it is
    /// capped at <see cref="Time.MaxDelta"/> so that a stalled window does not teleport anything.
    /// </summary>
    public void Tick(float realDelta)
    {
        current = this;
        var scaledDelta = Time.BeginFrame(realDelta);

        // 1. Input: the source reports keys, buttons, pointers and pads into the frame's state.
        Input.Update(InputSource);

        //    UI: lay the canvases out and route this frame's pointers, wheel and navigation keys.
        UI.ProcessInput();

        // 2. Fixed steps, every 0.02 s of scaled time, each followed by trigger detection (enter,
        //    stay, exit). The accumulator is clamped to one capped frame so that a long stall or
        //    a large time scale cannot queue up a burst of steps.
        fixedAccumulator = Math.Min(fixedAccumulator + scaledDelta, Time.MaxDelta);
        Time.InFixedStep = true;
        while (fixedAccumulator + 1e-7 >= Time.FixedStep)
        {
            fixedAccumulator -= Time.FixedStep;
            RunPendingStarts();
            RunFixedTicks();
            Physics.Step();
        }

        Time.InFixedStep = false;

        // 3. Start for every component that has not started yet.
        RunPendingStarts();

        // 4. The frame tick.
        RunTicks();

        // 5. Timed routines, in the order they were started.
        Routines.ResumeFramePass();

        // 6. Late tick.
        RunLateTicks();

        // 6b. Particles and trails advance, after everything has moved this frame (headless too).
        renderWorld?.Simulate();

        // 7. Drawing (skipped headless).
        Renderer?.Render(this);

        // 7b. Sound: the output pulls this frame's share of the mix (real time: the time scale never
        //     reaches the mixer; pause and slow motion act on the music source themselves).
        Audio.Update(Mixer, Time.RealDeltaTime);

        // 8. End of frame: end-of-frame routines, delayed destructions, a requested scene load.
        Routines.ResumeEndOfFramePass();
        RunDelayedDestroys();
        Scenes.ApplyPendingLoad();
        Compact();
    }

    /// <summary>Saves the stored settings if they changed; hosts call it when the game ends.</summary>
    public void Shutdown() => Settings.Save();
}
