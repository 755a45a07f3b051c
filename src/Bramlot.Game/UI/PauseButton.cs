/*
 * Turns clicks on one UI button into pause or resume requests and keeps that button's look in step
 * with the battle. Start hooks the click and looks up both managers; from then on Tick redraws the
 * button from the GameManager's flags, so a change of state needs no notification. A click only
 * picks the direction and hands over to PauseManager, which decides whether a pause is granted.
 */
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Bramlot.Engine.UI;

namespace Bramlot.Game.UI;

/// <summary>
/// The on-screen pause button: a press pauses, a press while paused resumes. It shows "pause"
/// or "play" and turns grey while pausing is not allowed (the countdown, the battle's end).
/// </summary>
public sealed class PauseButton : Component
{
    public Button? button;
    public Sprite? pauseSprite;
    public Sprite? playSprite;
    public Color normalColor = new(1f, 1f, 1f, 1f);
    public Color disabledColor = new(0.5f, 0.5f, 0.5f, 1f);

    private PauseManager? pauseManager;
    private GameManager? gameManager;
    private Image? buttonImage;

    /// <summary>Pauses, or resumes when paused; nothing without both managers.</summary>
    public void OnPauseButtonClicked()
    {
        if (pauseManager is not { IsAlive: true } || gameManager is not { IsAlive: true })
        {
            return;
        }

        if (gameManager.IsPaused())
        {
            pauseManager.OnResumeButtonClicked();
        }
        else
        {
            pauseManager.OnPauseButtonClicked();
        }
    }

    protected override void Start()
    {
        button ??= GetComponent<Button>();
        buttonImage = button?.GetComponent<Image>();
        // Removing first keeps a handler that is already registered from being added twice, which
        // would make one click pause and resume at once.
        button?.OnClick.RemoveListener(OnPauseButtonClicked);
        button?.OnClick.AddListener(OnPauseButtonClicked);
        pauseManager = Engine.FindObjectOfType<PauseManager>();
        gameManager = GameManager.Instance ?? Engine.FindObjectOfType<GameManager>();
        UpdateAppearance();
    }

    protected override void Tick() => UpdateAppearance();

    protected override void OnDestroy() => button?.OnClick.RemoveListener(OnPauseButtonClicked);

    private void UpdateAppearance()
    {
        if (button is null)
        {
            return;
        }

        // Looked up again because Start may have found no manager; while there is none, the
        // pattern below fails and the button stays grey and not interactable.
        gameManager ??= GameManager.Instance;
        var usable = gameManager is { IsAlive: true, gameEnded: false, isCountdown: false };
        button.Interactable = usable;
        if (buttonImage is null)
        {
            return;
        }

        // A missing manager counts as not paused, and a state without a sprite leaves the current
        // image in place.
        var sprite = gameManager is { isPaused: true } ? playSprite : pauseSprite;
        if (sprite is not null)
        {
            buttonImage.Sprite = sprite;
        }

        buttonImage.Color = usable ? normalColor : disabledColor;
    }
}
