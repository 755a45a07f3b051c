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
/// </summary>
public sealed class GameSettings : Component
{
    /// <summary>The object's name.</summary>
    public const string ObjectName = "GameSettings";

    private DesktopSettings current = new();
    private ControlBindings bindings = ControlBindings.CreateDefault();
    private bool loaded;

    /// <summary>Raised after the settings changed and were applied.</summary>
    public event Action<DesktopSettings>? Changed;

    /// <summary>The settings in force.</summary>
    public DesktopSettings Current
    {
        get
        {
            EnsureLoaded();
            return current;
        }
    }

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

    /// <summary>The battle the menu asked for next: a practice round, or null for a real battle.</summary>
    public PracticeOptions? NextBattlePractice { get; set; }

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

    /// <summary>Stores <paramref name="settings"/>, saves the file and applies them at once.</summary>
    public void Apply(DesktopSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        EnsureLoaded();
        var displayChanged = DisplayPart(settings) != DisplayPart(current);
        current = settings;
        settings.WriteTo(Engine.Settings);
        Engine.Settings.Save();
        if (Engine.Singletons.Get<SoundManager>() is { } sound)
        {
            ApplyVolumes(sound);
        }

        if (displayChanged)
        {
            Display?.ApplyDisplay(settings);
        }

        Changed?.Invoke(settings);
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

    protected override void OnDestroy()
    {
        bindings.Changed -= SaveBindings;
        Engine.Singletons.Unregister(this);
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
                Engine.Log.Warning(nameof(GameSettings), $"The stored control bindings cannot be read ({error}); playing with the default controls.");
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
