using System.Collections;
using Bramlot.Engine.Core;
using Bramlot.Engine.UI;

namespace Bramlot.Game.UI;

/// <summary>
/// An overlay panel of the menu that fades in and out by real time. While it fades, further show
/// and close requests are ignored. Opening it selects its close button for the keyboard and the
/// gamepad; closing it gives the selection back. Escape or the gamepad's B closes it too.
/// </summary>
public abstract class FadingDialog : UIBehaviour
{
    public Button? closeButton;
    public Button? backgroundButton;
    public float fadeInDuration = 0.3f;
    public CanvasGroup? dialogFadeGroup;
    public bool isAnimating;

    private Selectable? selectedBefore;

    /// <summary>The panel shown and hidden.</summary>
    protected abstract SceneObject? Panel { get; }

    /// <summary>True while the panel is shown.</summary>
    public bool IsOpen => Panel is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>Shows the panel, fading it in; ignored while fading or without a panel.</summary>
    public void ShowDialog()
    {
        var panel = Panel;
        if (isAnimating || panel is null)
        {
            return;
        }

        panel.SetActive(true);
        OnShown();
        selectedBefore = UI.Selected;
        if (closeButton is { } close)
        {
            UI.SetSelected(close);
        }

        if (dialogFadeGroup is not null)
        {
            StartRoutine(FadeIn(dialogFadeGroup));
        }
    }

    /// <summary>Hides the panel, fading it out first; ignored while fading.</summary>
    public void CloseDialog()
    {
        if (isAnimating)
        {
            return;
        }

        if (dialogFadeGroup is not null && IsOpen)
        {
            StartRoutine(FadeOut(dialogFadeGroup));
        }
        else
        {
            Hide();
        }
    }

    /// <summary>Hides the panel and binds the close buttons, before the first frame.</summary>
    protected override void Start()
    {
        base.Start();
        if (Panel is { } panel)
        {
            // Escape or the gamepad's B closes the dialog while it is the top-most screen.
            var back = panel.GetComponent<BackAction>() ?? panel.AddComponent<BackAction>();
            back.OnBack.RemoveListener(CloseDialog);
            back.OnBack.AddListener(CloseDialog);
            panel.SetActive(false);
        }

        Bind(true);
    }

    protected override void OnDestroy()
    {
        Bind(false);
        base.OnDestroy();
    }

    /// <summary>Called each time the panel is shown, before it fades in.</summary>
    protected virtual void OnShown()
    {
    }

    private void Bind(bool on)
    {
        foreach (var button in new[] { closeButton, backgroundButton })
        {
            if (button is null)
            {
                continue;
            }

            button.OnClick.RemoveListener(CloseDialog);
            if (on)
            {
                button.OnClick.AddListener(CloseDialog);
            }
        }
    }

    private void Hide()
    {
        Panel?.SetActive(false);
        if (selectedBefore is { IsAlive: true } previous)
        {
            UI.SetSelected(previous);
        }

        selectedBefore = null;
    }

    private IEnumerator FadeIn(CanvasGroup group)
    {
        isAnimating = true;
        yield return StartRoutine(ScreenKit.Fade(group, 0f, 1f, fadeInDuration, Time));
        isAnimating = false;
    }

    private IEnumerator FadeOut(CanvasGroup group)
    {
        isAnimating = true;
        yield return StartRoutine(ScreenKit.Fade(group, group.Alpha, 0f, fadeInDuration, Time));
        isAnimating = false;
        Hide();
    }
}
