using System.Globalization;
using System.Numerics;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.UI;

namespace Bramlot.Game.UI;

/// <summary>
/// Counts the seconds of play, from the end of the countdown to the end of the battle, and
/// shows them as whole seconds, turning yellow after a minute and red after two. It stands
/// still during the countdown and while the game is paused.
/// </summary>
public sealed class BattleTimer : SecondsCounter
{
    public string timerFormat = "{0}s";
    public Color normalColor = new(1f, 1f, 1f, 1f);
    public Color warningColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public Color dangerColor = new(1f, 0f, 0f, 1f);
    public int warningTime = 60;
    public int dangerTime = 120;
    public Vector2 timerPosition = new(0f, 300f);

    public bool isTimerRunning;

    // The label changes every second however long the battle runs: its text is composed here
    // and copied into the label, so that no second of the battle makes a new string.
    private char[] composed = [];

    public float GetElapsedTime() => elapsedTime;

    /// <summary>Back to 0, stopped, and 0 on screen.</summary>
    public void ResetTimer()
    {
        elapsedTime = 0f;
        isTimerRunning = false;
        ForgetShown();
        Show(0);
    }

    public void StartTimer() => isTimerRunning = true;

    protected override void Start()
    {
        FindManager();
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

    protected override ref bool Running => ref isTimerRunning;

    protected override void Write(int seconds) =>
        SetLabel(Compose(seconds), seconds >= dangerTime ? dangerColor : seconds >= warningTime ? warningColor : normalColor);

    // The format with every "{0}" replaced by the seconds.
    private ReadOnlySpan<char> Compose(int seconds)
    {
        Span<char> digits = stackalloc char[11];
        seconds.TryFormat(digits, out var length, default, CultureInfo.InvariantCulture);
        var rest = (timerFormat ?? string.Empty).AsSpan();

        // At worst every three characters are a "{0}" that becomes eleven.
        if (composed.Length < rest.Length * 4)
        {
            composed = new char[rest.Length * 4];
        }

        var written = 0;
        for (var at = rest.IndexOf("{0}", StringComparison.Ordinal); at >= 0; at = rest.IndexOf("{0}", StringComparison.Ordinal))
        {
            rest[..at].CopyTo(composed.AsSpan(written));
            written += at;
            digits[..length].CopyTo(composed.AsSpan(written));
            written += length;
            rest = rest[(at + 3)..];
        }

        rest.CopyTo(composed.AsSpan(written));
        return composed.AsSpan(0, written + rest.Length);
    }
}
