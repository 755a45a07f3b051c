using System.Globalization;
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.UI;

namespace Bramlot.Game.UI;

/// <summary>
/// A plain grey seconds counter that places and styles itself, by default in the top-right
/// corner. It counts by the same rule as <see cref="BattleTimer"/>, without colour changes.
/// </summary>
public sealed class SimpleBattleTimer : SecondsCounter
{
    /// <summary>
    /// Read only when autoPosition is false; otherwise Start pins the rectangle to the top-right
    /// corner.
    /// </summary>
    public Vector2 timerPosition = new(400f, 250f);
    public bool autoPosition = true;
    public float fontSize = 36f;
    public Color timerColor = new(0.6f, 0.6f, 0.6f, 1f);

    public bool isRunning;

    protected override void Start()
    {
        FindManager();
        var rect = RectTransform.Of(SceneObject);
        if (autoPosition)
        {
            rect.AnchorMin = Vector2.One;
            rect.AnchorMax = Vector2.One;
            rect.Pivot = Vector2.One;
            rect.AnchoredPosition = new Vector2(-50f, -50f);
        }
        else
        {
            rect.AnchoredPosition = timerPosition;
        }

        rect.SizeDelta = new Vector2(200f, 50f);

        timerText = GetComponent<RichTextLabel>();
        if (timerText is null)
        {
            timerTextLegacy = GetComponent<PlainText>();
            if (timerTextLegacy is not null)
            {
                Show(0);
                return;
            }

            timerText = SceneObject.AddComponent<RichTextLabel>();
            timerText.Text = "0s";
        }

        timerText.FontSize = fontSize;
        timerText.Color = timerColor;
        timerText.Alignment = TextAnchor.MiddleRight;
        timerText.FontStyle = FontStyle.Bold;
        Show(0);
    }

    protected override ref bool Running => ref isRunning;

    protected override void Write(int seconds)
    {
        // Composed in place: the counter changes every second for as long as the battle runs.
        Span<char> text = stackalloc char[12];
        seconds.TryFormat(text, out var length, default, CultureInfo.InvariantCulture);
        text[length++] = 's';
        SetLabel(text[..length], null);
    }
}
