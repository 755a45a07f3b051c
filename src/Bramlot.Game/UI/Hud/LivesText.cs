using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.UI;
using Bramlot.Game.Gear;

namespace Bramlot.Game.UI.Hud;

/// <summary>The player's or the enemy's lives as text ("Lives: 3"), red from the last life on.</summary>
public sealed class LivesText : Component
{
    // The shown text is composed here: the count changes with every life lost.
    private char[]? composed;

    /// <summary>Shown before the first update.</summary>
    public string displayText = "Lives: 3";
    public string displayPrefix = "Lives: ";

    /// <summary>True shows the player's lives, false the enemy's.</summary>
    public bool isPlayerLives = true;

    public RichTextLabel? textComponent;
    public LivesController? livesController;

    private static readonly Color lowColor = new(1f, 0f, 0f, 1f);

    private int shownLives = int.MinValue;

    /// <summary>Shows <paramref name="currentLives"/>; the maximum does not show. Repeating a value changes nothing.</summary>
    public void UpdateLives(int currentLives, int maxLives) => UpdateLives(currentLives);

    /// <summary>Shows <paramref name="currentLives"/>.</summary>
    public void UpdateLives(int currentLives)
    {
        if (textComponent is null || currentLives == shownLives)
        {
            return;
        }

        shownLives = currentLives;
        HudText.ShowNumber(textComponent, displayPrefix, currentLives, ref composed);
        textComponent.Color = currentLives >= 2 ? Color.White : lowColor;
    }

    protected override void Start()
    {
        textComponent = GetComponent<RichTextLabel>();
        if (textComponent is not null)
        {
            textComponent.Text = displayText;
        }

        livesController = HudLives.Find(Engine, isPlayerLives);
        if (livesController is not null)
        {
            livesController.OnLivesChanged -= UpdateLives;
            livesController.OnLivesChanged += UpdateLives;
            UpdateLives(livesController.currentLives);
        }
    }

    protected override void OnDestroy()
    {
        if (livesController is not null)
        {
            livesController.OnLivesChanged -= UpdateLives;
        }
    }
}
