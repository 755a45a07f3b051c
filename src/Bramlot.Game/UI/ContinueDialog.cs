using System.Collections;
using Bramlot.Engine.Core;
using Bramlot.Engine.UI;

namespace Bramlot.Game.UI;

/// <summary>
/// The prompt shown when the player's last life is lost: "CONTINUE?" with a ten-second
/// countdown, a watch-ad button and a give-up button. Continuing is not offered: the watch-ad
/// button says that the feature is disabled and gives up two seconds later, and the countdown
/// gives up when it runs out. Everything here runs in real time, since the battle behind the
/// dialog is frozen or slowed down.
/// </summary>
public sealed class ContinueDialog : Component
{
    public const string TitleMessage = "CONTINUE?";
    public const string PromptMessage = "Watch an ad to continue the battle!";
    public const string WatchAdLabel = "Watch Ad & Continue";
    public const string GiveUpLabel = "Give Up";
    public const string DisabledMessage = "Continue feature temporarily disabled.";

    private const float CountdownStep = 0.1f;

    private static readonly WaitForSecondsRealtime tickWait = new(CountdownStep);

    public SceneObject? continuePanel;
    public RichTextLabel? titleText;
    public RichTextLabel? messageText;
    public RichTextLabel? countdownText;
    public Button? watchAdButton;
    public Button? giveUpButton;

    /// <summary>Real-time seconds the player has to choose.</summary>
    public float countdownTime = 10f;
    public CanvasGroup? dialogFadeGroup;
    public float fadeInDuration = 0.3f;

    public bool isCountingDown;
    public float currentCountdown;

    private bool registered;
    private int shownSeconds = -1;
    private Routine? countdown;
    private Routine? fade;
    private Routine? delayedGiveUp;

    /// <summary>The scene's dialog: the registered one, else the first found in the scene (which is then registered).</summary>
    public static ContinueDialog? Instance
    {
        get
        {
            var engine = GameEngine.CurrentOrNull;
            if (engine is null)
            {
                return null;
            }

            var registered = engine.Singletons.Get<ContinueDialog>();
            if (registered is { IsAlive: true })
            {
                return registered;
            }

            var found = engine.FindObjectOfType<ContinueDialog>(includeInactive: true);
            if (found is not null)
            {
                found.registered = engine.Singletons.TryRegister(found);
            }

            return found;
        }
    }

    /// <summary>True while the dialog is on screen.</summary>
    public bool IsShowing => continuePanel is { IsAlive: true, ActiveSelf: true };

    /// <summary>Shows the dialog, freezes the battle and starts the countdown.</summary>
    public void ShowContinueDialog()
    {
        if (continuePanel is null)
        {
            return;
        }

        continuePanel.SetActive(true);
        Time.TimeScale = 0f;
        StopRoutine(countdown);
        countdown = StartRoutine(CountDown());
        if (dialogFadeGroup is not null)
        {
            StopRoutine(fade);
            fade = StartRoutine(FadeIn());
        }

        // Keyboard and gamepad land on the first choice.
        if (watchAdButton is not null)
        {
            Engine.UI.SetSelected(watchAdButton);
        }
    }

    /// <summary>The watch-ad button: continuing is disabled, so it says so and gives up two seconds later.</summary>
    public void OnWatchAdClicked()
    {
        Log.Info(nameof(ContinueDialog), "Watch ad clicked - Feature disabled");
        if (messageText is not null)
        {
            messageText.Text = DisabledMessage;
        }

        if (delayedGiveUp is null || !delayedGiveUp.IsRunning)
        {
            delayedGiveUp = StartRoutine(GiveUpLater());
        }
    }

    /// <summary>Closes the dialog, lets time run again and records the loss.</summary>
    public void OnGiveUpClicked()
    {
        isCountingDown = false;
        continuePanel?.SetActive(false);
        Time.TimeScale = 1f;
        if (GameManager.Instance is { gameEnded: false } manager)
        {
            manager.gameEnded = true;
            manager.currentState = GameManager.GameState.PlayerLose;
        }
    }

    protected override void Awake()
    {
        var current = Engine.Singletons.Get<ContinueDialog>();
        if (current is null || !current.IsAlive)
        {
            registered = Engine.Singletons.TryRegister(this);
        }

        continuePanel?.SetActive(false);
    }

    protected override void Start()
    {
        // Hidden until asked for (the panel may have been set after creation).
        if (!isCountingDown)
        {
            continuePanel?.SetActive(false);
        }

        if (titleText is not null)
        {
            titleText.Text = TitleMessage;
            titleText.FontSize = 48f;
        }

        if (messageText is not null)
        {
            messageText.Text = PromptMessage;
            messageText.FontSize = 24f;
        }

        SetLabel(watchAdButton, WatchAdLabel);
        SetLabel(giveUpButton, GiveUpLabel);
        watchAdButton?.OnClick.RemoveListener(OnWatchAdClicked);
        watchAdButton?.OnClick.AddListener(OnWatchAdClicked);
        giveUpButton?.OnClick.RemoveListener(OnGiveUpClicked);
        giveUpButton?.OnClick.AddListener(OnGiveUpClicked);
    }

    protected override void OnDestroy()
    {
        watchAdButton?.OnClick.RemoveListener(OnWatchAdClicked);
        giveUpButton?.OnClick.RemoveListener(OnGiveUpClicked);
        if (registered && Engine.Singletons.Get<ContinueDialog>() == this)
        {
            Engine.Singletons.Unregister(this);
        }

        registered = false;
    }

    private static void SetLabel(Button? button, string label)
    {
        if (button?.GetComponentInChildren<RichTextLabel>() is { } text)
        {
            text.Text = label;
        }
    }

    private IEnumerator CountDown()
    {
        currentCountdown = countdownTime;
        isCountingDown = true;
        while (currentCountdown > 0f && isCountingDown)
        {
            ShowSeconds((int)MathF.Ceiling(currentCountdown - 1e-4f));
            yield return tickWait;
            currentCountdown -= CountdownStep;
        }

        if (isCountingDown)
        {
            OnGiveUpClicked();
        }
    }

    private void ShowSeconds(int seconds)
    {
        if (countdownText is null || seconds == shownSeconds)
        {
            return;
        }

        shownSeconds = seconds;
        countdownText.Text = Hud.HudText.Number(seconds);
    }

    private IEnumerator FadeIn()
    {
        var elapsed = 0f;
        dialogFadeGroup!.Alpha = 0f;
        while (elapsed < fadeInDuration)
        {
            elapsed += Time.RealDeltaTime;
            dialogFadeGroup.Alpha = Math.Clamp(elapsed / fadeInDuration, 0f, 1f);
            yield return null;
        }

        dialogFadeGroup.Alpha = 1f;
    }

    // Two seconds of real time: the scaled clock may stand still behind the dialog.
    private IEnumerator GiveUpLater()
    {
        yield return new WaitForSecondsRealtime(2f);
        OnGiveUpClicked();
    }
}
