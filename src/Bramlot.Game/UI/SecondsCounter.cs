using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.UI;

namespace Bramlot.Game.UI;

/// <summary>
/// What both battle timers share: the battle's manager, the seconds counted by the rule of
/// <see cref="BattleClock"/>, and the label (a rich text label, else a plain text) that shows
/// them, written only when the whole second changes. Each timer says how the seconds look.
/// </summary>
public abstract class SecondsCounter : Component
{
    public RichTextLabel? timerText;
    public PlainText? timerTextLegacy;
    public float elapsedTime;
    public GameManager? gameManager;

    private int shownSeconds = -1;

    /// <summary>The timer's own running flag.</summary>
    protected abstract ref bool Running { get; }

    public int GetElapsedSeconds() => (int)MathF.Floor(elapsedTime);

    public void StopTimer() => Running = false;

    protected override void Tick()
    {
        if (BattleClock.Advance(gameManager, ref elapsedTime, ref Running, Time.DeltaTime))
        {
            Show(GetElapsedSeconds());
        }
    }

    /// <summary>Takes the battle's manager: the instance, or the first in the scene.</summary>
    protected void FindManager() => gameManager = GameManager.Instance ?? Engine.FindObjectOfType<GameManager>();

    /// <summary>Shows <paramref name="seconds"/> unless they are on the label already.</summary>
    protected void Show(int seconds)
    {
        // The text changes once a second; setting it every frame would make a new string each time.
        if (seconds == shownSeconds)
        {
            return;
        }

        shownSeconds = seconds;
        Write(seconds);
    }

    /// <summary>Shows the next <see cref="Show"/> whatever the label holds.</summary>
    protected void ForgetShown() => shownSeconds = -1;

    /// <summary>Writes the seconds onto the label, through <see cref="SetLabel"/>.</summary>
    protected abstract void Write(int seconds);

    /// <summary>Puts the text (and the colour, when given) on the rich text label, else on the plain text.</summary>
    protected void SetLabel(ReadOnlySpan<char> text, Color? color)
    {
        if (timerText is not null)
        {
            timerText.SetText(text);
            if (color is { } c)
            {
                timerText.Color = c;
            }
        }
        else if (timerTextLegacy is not null)
        {
            timerTextLegacy.SetText(text);
            if (color is { } c)
            {
                timerTextLegacy.Color = c;
            }
        }
    }
}
