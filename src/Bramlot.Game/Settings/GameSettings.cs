using Bramlot.Engine.Core;
using Bramlot.Game.Audio;
using Bramlot.Game.Input;
using Bramlot.Game.Scenes;

namespace Bramlot.Game.Settings;

/// <summary>
/// Keeps the player's desktop settings and control bindings for the whole run, on an object
/// that survives scene loads: loaded from the stored settings once, written back and applied
/// at once on every change (volumes to the sound manager, the window to
/// <see cref="Display"/>), and announced through <see cref="Changed"/> to whatever shows
/// them. The bindings are one live table that every reader of the keyboard and gamepad
/// shares, so a remap acts at once too.
/// The player also changes the window outside the settings screen, with the full-screen key and
/// by resizing or moving it by hand; the window reports that (<see cref="IWindow.Fill"/>,
/// <see cref="IWindow.WindowedWidth"/>, <see cref="IWindow.WindowedPosition"/>) and it is stored
/// the same way, a resize or a move once the window has rested. What the command line set for the
/// run (<see cref="Overrides"/>) holds in its place and is never stored.
/// </summary>
public sealed class GameSettings : Component
{
    /// <summary>The object's name.</summary>
    public const string ObjectName = "GameSettings";

    /// <summary>Real seconds a hand resize or move must rest before the window's size and place are stored.</summary>
    public const float ResizeSettleSeconds = 0.5f;

    /// <summary>
    /// Real seconds after the window first shows and after each change of mode in which a new
    /// size or place is the window manager's doing (fitting the window to the screen, placing a
    /// new window), not the player's: it is not stored.
    /// </summary>
    public const float ManagerAdjustmentSeconds = 0.5f;

    private DesktopSettings current = new();
    private ControlBindings bindings = ControlBindings.CreateDefault();
    private DisplayOverrides overrides = new();
    private bool loaded;
    private bool watchingWindow;
    private WindowFill seenFill;
    private (int Width, int Height) seenSize;
    private (int X, int Y)? seenPosition;
    private (int Width, int Height)? pendingSize;
    private (int X, int Y)? pendingPosition;
    private float pendingSince;
    private float adjustmentUntil;

    /// <summary>Raised after the settings changed and were applied.</summary>
    public event Action<DesktopSettings>? Changed;

    /// <summary>The stored settings.</summary>
    public DesktopSettings Current
    {
        get
        {
            EnsureLoaded();
            return current;
        }
    }

    /// <summary>What the game runs with: <see cref="Current"/> with the run's <see cref="Overrides"/> in place.</summary>
    public DesktopSettings InForce => overrides.Over(Current);

    /// <summary>The window settings the command line set for this run.</summary>
    public DisplayOverrides Overrides => overrides;

    /// <summary>The live bindings table; changes to it are stored at once.</summary>
    public ControlBindings Bindings
    {
        get
        {
            EnsureLoaded();
            return bindings;
        }
    }

    /// <summary>The window the display settings act on; null headless.</summary>
    public IDisplayTarget? Display { get; set; }

    /// <summary>The settings screen open over the scene, or null.</summary>
    internal SettingsPanel? OpenPanel { get; set; }

    /// <summary>
    /// The battle the menu asked for next (a practice round or one that counts), or null before
    /// the menu has started one: the battle scene is then built as the game was started.
    /// </summary>
    public BattleOptions? NextBattle { get; set; }

    /// <summary>The engine's settings keeper, created (and loaded) on first use.</summary>
    public static GameSettings Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var registered = engine.Singletons.Get<GameSettings>();
        if (registered is not null)
        {
            return registered;
        }

        var o = engine.CreateObject(ObjectName);
        engine.KeepAcrossLoads(o);
        var settings = o.AddComponent<GameSettings>();
        settings.EnsureLoaded();
        return settings;
    }

    /// <summary>Sets the window settings the command line chose for this run (the window already opened with them).</summary>
    public void OverrideForThisRun(DisplayOverrides runOverrides)
    {
        ArgumentNullException.ThrowIfNull(runOverrides);
        overrides = runOverrides;
    }

    /// <summary>
    /// Stores <paramref name="settings"/> (the settings in force with the player's changes), saves
    /// the file and applies them at once. A setting the command line set for this run stays the
    /// run's and unstored while it is passed on as it is in force; changed, it is the player's
    /// choice and is stored like any other.
    /// </summary>
    public void Apply(DesktopSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        EnsureLoaded();
        var before = InForce;
        var stored = settings;
        var o = overrides;
        if (o.WindowMode is not null)
        {
            (stored, o) = settings.WindowMode == before.WindowMode ? (stored with { WindowMode = current.WindowMode }, o) : (stored, o with { WindowMode = null });
        }

        if (o.WindowSize is not null)
        {
            (stored, o) = (settings.WindowWidth, settings.WindowHeight) == (before.WindowWidth, before.WindowHeight)
                ? (stored with { WindowWidth = current.WindowWidth, WindowHeight = current.WindowHeight }, o)
                : (stored, o with { WindowSize = null });
        }

        if (o.FrameRateCap is not null)
        {
            (stored, o) = settings.FrameRateCap == before.FrameRateCap ? (stored with { FrameRateCap = current.FrameRateCap }, o) : (stored, o with { FrameRateCap = null });
        }

        if (o.ShowFrameRate is not null)
        {
            (stored, o) = settings.ShowFrameRate == before.ShowFrameRate ? (stored with { ShowFrameRate = current.ShowFrameRate }, o) : (stored, o with { ShowFrameRate = null });
        }

        current = stored;
        overrides = o;
        stored.WriteTo(Engine.Settings);
        Engine.Settings.Save();
        if (Engine.Singletons.Get<SoundManager>() is { } sound)
        {
            ApplyVolumes(sound);
        }

        var inForce = InForce;
        if (DisplayPart(inForce) != DisplayPart(before))
        {
            Display?.ApplyDisplay(inForce);
        }

        Changed?.Invoke(inForce);
    }

    /// <summary>Stores a hand resize or move still settling at once, one made since the last frame included (the game is closing).</summary>
    public void StoreWindowChangesNow()
    {
        NoticeWindow();
        TakePending();
    }

    /// <summary>Gives the sound manager the player's three volumes, which then stay as chosen.</summary>
    public void ApplyVolumes(SoundManager sound)
    {
        ArgumentNullException.ThrowIfNull(sound);
        var s = Current;
        sound.playerVolumes = true;
        sound.SetMasterVolume(s.MasterVolume / 100f);
        sound.SetBGMVolume(s.MusicVolume / 100f);
        sound.SetSFXVolume(s.EffectsVolume / 100f);
    }

    protected override void Awake()
    {
        if (!Engine.Singletons.TryRegister(this))
        {
            Engine.Destroy(SceneObject);
        }
    }

    // Once a frame: what the player did to the window since the last one.
    protected override void Tick()
    {
        NoticeWindow();
        if ((pendingSize is not null || pendingPosition is not null) && Time.RealTime - pendingSince >= ResizeSettleSeconds)
        {
            TakePending();
        }
    }

    // A switch of mode is taken at once; a new windowed size or place waits until the window has
    // rested (a drag of the frame moves it a little every frame).
    private void NoticeWindow()
    {
        if (Engine.Window is not { } window)
        {
            return;
        }

        var fill = window.Fill;
        var size = (window.WindowedWidth, window.WindowedHeight);
        var position = window.WindowedPosition;
        if (!watchingWindow)
        {
            (watchingWindow, seenFill, seenSize, seenPosition) = (true, fill, size, position);
            adjustmentUntil = Time.RealTime + ManagerAdjustmentSeconds;
            return;
        }

        if (fill != seenFill)
        {
            // A resize or move just before the switch was the player's all the same.
            seenFill = fill;
            TakePending();
            TakeMode(fill);
            adjustmentUntil = Time.RealTime + ManagerAdjustmentSeconds;
        }

        // Only a window shows its windowed size and place; a full-screen mode only keeps them.
        // Nobody resizes or moves by hand this soon after the window showed or changed mode: the
        // window manager did, and the next start asks for the player's size and place again.
        var byThePlayer = fill == WindowFill.Windowed && Time.RealTime >= adjustmentUntil;
        if (size != seenSize)
        {
            seenSize = size;
            if (byThePlayer)
            {
                pendingSize = size;
                pendingSince = Time.RealTime;
            }
        }

        if (position != seenPosition)
        {
            seenPosition = position;
            if (byThePlayer && position is not null)
            {
                pendingPosition = position;
                pendingSince = Time.RealTime;
            }
        }
    }

    protected override void OnDestroy()
    {
        bindings.Changed -= SaveBindings;
        Engine.Singletons.Unregister(this);
    }

    private void TakeMode(WindowFill fill)
    {
        var mode = fill switch
        {
            WindowFill.Borderless => DisplayMode.Borderless,
            WindowFill.FullScreen => DisplayMode.FullScreen,
            _ => DisplayMode.Windowed,
        };
        if (mode == InForce.WindowMode)
        {
            return;
        }

        if (overrides.WindowMode is not null)
        {
            overrides = overrides with { WindowMode = mode };
            Changed?.Invoke(InForce);
            return;
        }

        Engine.Log.Info(nameof(GameSettings), $"The window went {mode}; stored for the next start");
        Apply(InForce with { WindowMode = mode });
    }

    private void TakePending()
    {
        var inForce = InForce;
        var next = inForce;
        if (pendingSize is { } size)
        {
            var width = Math.Clamp(size.Width, DesktopSettings.MinWidth, DesktopSettings.MaxSide);
            var height = Math.Clamp(size.Height, DesktopSettings.MinHeight, DesktopSettings.MaxSide);
            if ((width, height) != (inForce.WindowWidth, inForce.WindowHeight))
            {
                next = next with { WindowWidth = width, WindowHeight = height };
            }
        }

        if (pendingPosition is { } position && position != inForce.WindowPosition)
        {
            next = next with { WindowPosition = position };
        }

        (pendingSize, pendingPosition) = (null, null);
        if (next == inForce)
        {
            return;
        }

        // The size the command line set stays the run's: a resize of it is not stored, though the
        // settings screen shows it. The command line never sets the place, so a move is stored.
        var resized = (next.WindowWidth, next.WindowHeight) != (inForce.WindowWidth, inForce.WindowHeight);
        if (resized && overrides.WindowSize is not null)
        {
            overrides = overrides with { WindowSize = (next.WindowWidth, next.WindowHeight) };
            if (next.WindowPosition == inForce.WindowPosition)
            {
                Changed?.Invoke(InForce);
                return;
            }

            resized = false;
        }

        if (resized)
        {
            Engine.Log.Info(nameof(GameSettings), $"The window was resized to {next.WindowWidth} × {next.WindowHeight}; stored for the next start");
        }

        if (next.WindowPosition != inForce.WindowPosition && next.WindowPosition is { } place)
        {
            Engine.Log.Info(nameof(GameSettings), $"The window was moved to {place.X}, {place.Y}; stored for the next start");
        }

        Apply(InForce with { WindowWidth = next.WindowWidth, WindowHeight = next.WindowHeight, WindowPosition = next.WindowPosition });
    }

    private static (DisplayMode, int, int, bool, int, bool) DisplayPart(DesktopSettings s) =>
        (s.WindowMode, s.WindowWidth, s.WindowHeight, s.VSync, s.FrameRateCap, s.ShowFrameRate);

    private void EnsureLoaded()
    {
        if (loaded)
        {
            return;
        }

        loaded = true;
        var store = Engine.Settings;
        current = DesktopSettings.Load(store);
        var text = store.GetString(SettingKeys.ControlBindings, string.Empty);
        if (text.Length > 0)
        {
            if (ControlBindings.TryParse(text, out var stored, out var error))
            {
                bindings = stored!;
            }
            else
            {
                // The stored line stays as it is until the player remaps: nothing of theirs is lost.
                // The reason quotes the stored text, which anyone could have edited: escaped.
                Engine.Log.Warning(nameof(GameSettings), $"The stored control bindings cannot be read ({LogText.Escape(error)}); playing with the default controls.");
            }
        }

        bindings.Changed += SaveBindings;
    }

    private void SaveBindings()
    {
        Engine.Settings.SetString(SettingKeys.ControlBindings, bindings.Serialize());
        Engine.Settings.Save();
    }
}
