using System.Globalization;
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.UI;

namespace Bramlot.Game.UI;

/// <summary>
/// Counts the seconds of play, from the end of the countdown to the end of the battle, and
/// shows them as whole seconds, turning yellow after a minute and red after two. It stands
/// still during the countdown and while the game is paused.
/// </summary>
public sealed class BattleTimer : Component
{
    public RichTextLabel? timerText;
    public PlainText? timerTextLegacy;
    public string timerFormat = "{0}s";
    public Color normalColor = new(1f, 1f, 1f, 1f);
    public Color warningColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public Color dangerColor = new(1f, 0f, 0f, 1f);
    public int warningTime = 60;
    public int dangerTime = 120;
    public Vector2 timerPosition = new(0f, 300f);

    public float elapsedTime;
    public bool isTimerRunning;
    public GameManager? gameManager;

    // The texts of the first ten minutes, made once for the format in use: the label changes
    // every second, and a new string each time would be the battle's only garbage.
    private const int CachedSeconds = 600;
    private string[]? cachedTexts;
    private string? cachedFormat;

    private int shownSeconds = -1;

    public float GetElapsedTime() => elapsedTime;

    public int GetElapsedSeconds() => (int)MathF.Floor(elapsedTime);

    /// <summary>Back to 0, stopped, and 0 on screen.</summary>
    public void ResetTimer()
    {
        elapsedTime = 0f;
        isTimerRunning = false;
        shownSeconds = -1;
        Show(0);
    }

    public void StopTimer() => isTimerRunning = false;

    public void StartTimer() => isTimerRunning = true;

    protected override void Start()
    {
        gameManager = GameManager.Instance ?? Engine.FindObjectOfType<GameManager>();
        if (timerText is null && timerTextLegacy is null)
        {
            timerText = GetComponent<RichTextLabel>();
            if (timerText is null)
            {
                timerTextLegacy = GetComponent<PlainText>();
            }
        }

        if (GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = timerPosition;
        }

        Show(0);
    }

    protected override void Tick()
    {
        if (BattleClock.Advance(gameManager, ref elapsedTime, ref isTimerRunning, Time.DeltaTime))
        {
            Show(GetElapsedSeconds());
        }
    }

    private void Show(int seconds)
    {
        // The text changes once a second; setting it every frame would make a new string each time.
        if (seconds == shownSeconds)
        {
            return;
        }

        shownSeconds = seconds;
        var text = Format(seconds);
        var color = seconds >= dangerTime ? dangerColor : seconds >= warningTime ? warningColor : normalColor;
        if (timerText is not null)
        {
            timerText.Text = text;
            timerText.Color = color;
        }
        else if (timerTextLegacy is not null)
        {
            timerTextLegacy.Text = text;
            timerTextLegacy.Color = color;
        }
    }

    private string Format(int seconds)
    {
        if (seconds < 0 || seconds >= CachedSeconds)
        {
            return timerFormat.Replace("{0}", seconds.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }

        if (cachedTexts is null || !ReferenceEquals(cachedFormat, timerFormat))
        {
            cachedFormat = timerFormat;
            cachedTexts = new string[CachedSeconds];
            for (var s = 0; s < CachedSeconds; s++)
            {
                cachedTexts[s] = timerFormat.Replace("{0}", s.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
            }
        }

        return cachedTexts[seconds];
    }
}
