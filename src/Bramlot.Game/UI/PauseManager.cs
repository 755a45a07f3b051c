using System.Globalization;
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.UI;
using Bramlot.Game.Assets;
using Bramlot.Game.Audio;
using Bramlot.Game.Input;
using Bramlot.Game.Scenes;
using Bramlot.Game.Settings;

namespace Bramlot.Game.UI;

/// <summary>
/// The pause screen: a translucent panel over the whole battle with its menu (resume, restart,
/// settings, back to the menu) and a reminder of the keys bound. The pause control (Escape, the gamepad's Start) pauses and resumes, and the
/// battle pauses by itself when the window loses the focus; it then waits for the player to
/// resume. Pausing is refused during the countdown, after the battle's end and while the
/// continue dialog is up.
/// </summary>
public sealed class PauseManager : Component
{
    public SceneObject? pausePanel;
    public Button? pauseButton;
    public Button? resumeButton;
    public Button? menuButton;

    /// <summary>Starts the battle again at once (see <see cref="OnRestartButtonClicked"/>).</summary>
    public Button? restartButton;

    /// <summary>
    /// The options the battle was built from, which a restart builds again: its seed, when it has
    /// one, replays the battle; without one the restart draws a new seed. Set by the battle's builder.
    /// </summary>
    public BattleOptions? battle;

    /// <summary>Opens the settings screen over the pause screen.</summary>
    public Button? settingsButton;

    /// <summary>The line under the menu that names the bound pause control and the battle's keys.</summary>
    public RichTextLabel? controlsText;

    public Color overlayColor = new(1f, 1f, 1f, 0.7f);
    public string menuSceneName = SceneNames.MenuScene;
    public string battleSceneName = SceneNames.BattleScene;

    /// <summary>The column of the menu's buttons; <see cref="AddMenuButton"/> puts one more at its end.</summary>
    public RectTransform? menuList;

    /// <summary>Pause when the window loses the focus.</summary>
    public bool pauseOnFocusLoss = true;

    private GameManager? gameManager;
    private Image? panelImage;
    private ControlBindings? bindings;
    // A window without the focus from the start counts as a focus lost at the first frame.
    private bool wasFocused = true;
    private bool focusPausePending;
    private long settingsClosedFrame = -1;

    /// <summary>True while the pause panel is up.</summary>
    public bool IsPanelShown => pausePanel is { IsAlive: true, ActiveSelf: true };

    /// <summary>The pause: nothing without a referee, during the countdown, after the end or over the continue dialog.</summary>
    public void OnPauseButtonClicked()
    {
        if (!CanPause() || gameManager is null)
        {
            return;
        }

        gameManager.PauseGame();
        if (!gameManager.IsPaused())
        {
            return;
        }

        pausePanel?.SetActive(true);
        pauseButton?.SceneObject.SetActive(false);

        // Keyboard and gamepad start on "resume"; its frame shows once a key or the pad is used
        // (at once when the pause came from one).
        if (resumeButton is not null)
        {
            Engine.UI.SetSelected(resumeButton);
        }
    }

    /// <summary>Back to the battle.</summary>
    public void OnResumeButtonClicked()
    {
        gameManager ??= FindManager();
        if (gameManager is null)
        {
            return;
        }

        gameManager.ResumeGame();
        pausePanel?.SetActive(false);
        pauseButton?.SceneObject.SetActive(true);
        if (Engine.UI.Selected is { } selected && pausePanel is not null && selected.Transform.IsChildOf(pausePanel.Transform))
        {
            Engine.UI.SetSelected(null);
        }
    }

    /// <summary>Opens the settings screen over the paused battle; closing it comes back to this menu.</summary>
    public void OnSettingsButtonClicked()
    {
        if (gameManager is not { } manager || !manager.IsPaused())
        {
            return;
        }

        SettingsPanel.Open(Engine, () =>
        {
            // The Escape that closed the settings is not also the pause control's resume.
            settingsClosedFrame = Time.FrameCount;
            if (settingsButton is { IsAlive: true } && IsPanelShown)
            {
                Engine.UI.SetSelected(settingsButton);
            }
        });
    }

    /// <summary>Leaves the battle for the menu: normal speed, no music, no stored result.</summary>
    public void OnMenuButtonClicked()
    {
        if (!Engine.Scenes.IsRegistered(menuSceneName))
        {
            Log.Warning(nameof(PauseManager), "The scene '" + menuSceneName + "' is not available; the battle stays paused");
            return;
        }

        Time.TimeScale = 1f;
        SoundManager.Instance.StopBGM();
        Engine.Settings.DeleteKey(SettingKeys.BattleResult);
        Engine.Scenes.LoadScene(menuSceneName);
    }

    /// <summary>
    /// Starts the battle again at once, as it was asked for: the same pilots, practice and camera,
    /// the same seed when the battle had one (a new one drawn otherwise). The battle left behind
    /// counts as no finished battle: no result or battle time is stored, and no interstitial
    /// shows before the new one. Only from the pause screen.
    /// </summary>
    public void OnRestartButtonClicked()
    {
        gameManager ??= FindManager();
        if (gameManager is not { } manager || !manager.IsPaused())
        {
            return;
        }

        if (!Engine.Scenes.IsRegistered(battleSceneName))
        {
            Log.Warning(nameof(PauseManager), "The scene '" + battleSceneName + "' is not available; the battle stays paused");
            return;
        }

        // Reseeded before anything of the next battle is prepared, so that a seeded battle draws
        // exactly what it drew the first time.
        var seed = battle?.Seed ?? unchecked((int)Engine.Random.NextUInt());
        Engine.Random.Reseed(seed);
        Log.Info(nameof(PauseManager), "Restart: the battle starts again with seed " + seed.ToString(CultureInfo.InvariantCulture));
        Time.TimeScale = 1f;
        SoundManager.Instance.StopBGM();
        Engine.Settings.DeleteKey(SettingKeys.BattleResult);
        GameAudio.For(Engine).PrepareScene(Engine, battleSceneName);
        Engine.Scenes.LoadScene(battleSceneName);
    }

    /// <summary>
    /// Adds a button to the end of the pause menu's column, labelled and styled as the others,
    /// that runs <paramref name="onClick"/>; null when the menu has no column.
    /// </summary>
    public Button? AddMenuButton(string name, string label, Action onClick)
    {
        ArgumentNullException.ThrowIfNull(onClick);
        if (menuList is null)
        {
            return null;
        }

        var button = PauseMenuLook.AddButton(menuList, name, label);
        button.OnClick.AddListener(onClick);
        return button;
    }

    protected override void Start()
    {
        gameManager = FindManager();
        if (pausePanel is not null)
        {
            pausePanel.SetActive(false);
            panelImage = pausePanel.GetComponent<Image>() ?? pausePanel.AddComponent<Image>();
            panelImage.Color = overlayColor;
            var rect = RectTransform.Of(pausePanel);
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.AnchoredPosition = Vector2.Zero;
            rect.SizeDelta = Vector2.Zero;
        }

        Bind(pauseButton, OnPauseButtonClicked);
        Bind(resumeButton, OnResumeButtonClicked);
        Bind(menuButton, OnMenuButtonClicked);
        Bind(restartButton, OnRestartButtonClicked);
        Bind(settingsButton, OnSettingsButtonClicked);

        // The pause control follows the player's bindings, so a remapped key pauses too.
        bindings = Engine.FindObjectOfType<KeyboardGamepadControls>()?.bindings ?? GameSettings.Of(Engine).Bindings;
        bindings.Changed += RefreshControlsText;
        RefreshControlsText();
    }

    protected override void Tick()
    {
        gameManager ??= FindManager();
        if (gameManager is null)
        {
            return;
        }

        var input = Engine.Input;
        bindings ??= GameSettings.Of(Engine).Bindings;
        if (SettingsPanel.IsOpen(Engine) || settingsClosedFrame == Time.FrameCount)
        {
            return;
        }

        if (bindings.WasPressed(input, ControlReader.FirstConnectedPad(input), ControlAction.Pause, false))
        {
            if (gameManager.IsPaused())
            {
                OnResumeButtonClicked();
            }
            else
            {
                OnPauseButtonClicked();
            }
        }

        WatchFocus();
    }

    protected override void OnDestroy()
    {
        pauseButton?.OnClick.RemoveListener(OnPauseButtonClicked);
        resumeButton?.OnClick.RemoveListener(OnResumeButtonClicked);
        menuButton?.OnClick.RemoveListener(OnMenuButtonClicked);
        restartButton?.OnClick.RemoveListener(OnRestartButtonClicked);
        settingsButton?.OnClick.RemoveListener(OnSettingsButtonClicked);
        if (bindings is not null)
        {
            bindings.Changed -= RefreshControlsText;
        }
    }

    private void RefreshControlsText()
    {
        if (controlsText is { IsDestroyed: false } && bindings is not null)
        {
            var pad = bindings.Get(ControlAction.Pause, ControlBindings.KeySlots) is { } b ? " / " + b.DisplayName : string.Empty;
            controlsText.Text = $"{ControlPrompts.FirstKey(bindings, ControlAction.Pause)}{pad}: resume\n{ControlPrompts.BattleHint(bindings)}";
        }
    }

    private static void Bind(Button? button, Action handler)
    {
        button?.OnClick.RemoveListener(handler);
        button?.OnClick.AddListener(handler);
    }

    private GameManager? FindManager()
    {
        var manager = GameManager.Instance ?? Engine.FindObjectOfType<GameManager>();
        return manager is { IsAlive: true } ? manager : null;
    }

    private bool CanPause()
    {
        gameManager ??= FindManager();
        return gameManager is { gameEnded: false, isCountdown: false }
            && Engine.Singletons.Get<ContinueDialog>() is not { IsShowing: true };
    }

    // A lost focus pauses the battle as soon as pausing is allowed (a focus lost during the
    // countdown pauses when play starts); only the player resumes.
    private void WatchFocus()
    {
        if (Engine.Window is not { } window || !pauseOnFocusLoss)
        {
            return;
        }

        var focused = window.IsFocused;
        if (wasFocused && !focused)
        {
            // Already paused: the player's next resume is final, also without the focus.
            focusPausePending = !gameManager!.IsPaused();
        }
        else if (focused)
        {
            focusPausePending = false;
        }

        wasFocused = focused;
        if (focusPausePending && !gameManager!.IsPaused() && CanPause())
        {
            OnPauseButtonClicked();
            focusPausePending = false;
            Log.Info(nameof(PauseManager), "Paused: the window lost the focus");
        }
    }
}
