using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.UI;

namespace Bramlot.Game.UI.Hud;

/// <summary>A lives count as text that keeps its own count, driven by calls rather than by a Gear.</summary>
public sealed class LivesCounter : Component
{
    // The shown text is composed here: the count changes with every life lost.
    private char[]? composed;

    public int maxLives = 3;
    public string displayPrefix = "Lives: ";
    public Color normalColor = new(1f, 1f, 1f, 1f);
    public Color lowColor = new(1f, 0f, 0f, 1f);

    public int currentLives = 3;
    public RichTextLabel? textComponent;

    /// <summary>One life less, down to 0 (which is logged).</summary>
    public void LoseLife()
    {
        if (currentLives <= 0)
        {
            return;
        }

        currentLives--;
        Repaint();
        if (currentLives == 0)
        {
            Log.Info(nameof(LivesCounter), Name + " has no lives left!");
        }
    }

    /// <summary>Back to <see cref="maxLives"/>.</summary>
    public void ResetLives()
    {
        currentLives = maxLives;
        Repaint();
    }

    public int GetCurrentLives() => currentLives;

    /// <summary>Test entry point: one life less on the display alone.</summary>
    public void LoseLifeTest() => LoseLife();

    /// <summary>Test entry point: all lives back on the display alone.</summary>
    public void ResetLivesTest() => ResetLives();

    protected override void Start()
    {
        currentLives = maxLives;
        textComponent = GetComponent<RichTextLabel>();
        Repaint();
    }

    private void Repaint()
    {
        if (textComponent is null)
        {
            return;
        }

        HudText.ShowNumber(textComponent, displayPrefix, currentLives, ref composed);
        textComponent.Color = currentLives > 1 ? normalColor : lowColor;
    }
}
