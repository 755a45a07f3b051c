using System.Globalization;
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Bramlot.Engine.UI;
using Bramlot.Game.Gear;

namespace Bramlot.Game.UI.Hud;

/// <summary>
/// One icon per life of the player's (or the enemy's) Gear, in a row centred on the display;
/// lost lives turn grey.
/// </summary>
public sealed class LivesIconDisplay : Component
{
    public Sprite? lifeIconSprite;
    public Color normalColor = new(1f, 1f, 1f, 1f);
    public Color lostColor = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>True shows the player's lives, false the enemy's.</summary>
    public bool isPlayerLives = true;

    /// <summary>Width and height of an icon, canvas units.</summary>
    public float iconSize = 40f;

    /// <summary>Gap between two icons, canvas units.</summary>
    public float iconSpacing = 10f;

    public Image[] lifeIcons = [];
    public LivesController? livesController;
    public int maxLives = 3;
    public int currentLives = 3;

    /// <summary>Shows <paramref name="newCurrentLives"/>; a new maximum rebuilds the row.</summary>
    public void UpdateLives(int newCurrentLives, int newMaxLives)
    {
        currentLives = newCurrentLives;
        if (newMaxLives == maxLives)
        {
            Repaint();
            return;
        }

        maxLives = newMaxLives;
        BuildIcons();
    }

    /// <summary>Puts <paramref name="newSprite"/> on every icon.</summary>
    public void SetIconSprite(Sprite? newSprite)
    {
        lifeIconSprite = newSprite;
        foreach (var icon in lifeIcons)
        {
            if (icon.IsAlive)
            {
                icon.Sprite = newSprite;
            }
        }
    }

    public void SetColors(Color normal, Color lost)
    {
        normalColor = normal;
        lostColor = lost;
        Repaint();
    }

    /// <summary>Rebuilds the icons (as the display does at set-up).</summary>
    public void PreviewIcons() => BuildIcons();

    /// <summary>Test entry point: one life less on the display alone.</summary>
    public void LoseLifeTest()
    {
        if (currentLives > 0)
        {
            currentLives--;
            Repaint();
        }
    }

    /// <summary>Test entry point: all lives back on the display alone.</summary>
    public void ResetLivesTest()
    {
        currentLives = maxLives;
        Repaint();
    }

    protected override void Start()
    {
        BuildIcons();
        Connect();
    }

    protected override void OnDestroy()
    {
        if (livesController is not null)
        {
            livesController.OnLivesChanged -= UpdateLives;
        }
    }

    private void Connect()
    {
        var lives = HudLives.Find(Engine, isPlayerLives);
        if (lives is null)
        {
            Log.Warning(nameof(LivesIconDisplay), "LivesController not found for " + (isPlayerLives ? "Player" : "Enemy") + " lives display");
            return;
        }

        livesController = lives;
        maxLives = lives.maxLives;
        currentLives = lives.currentLives;
        lives.OnLivesChanged -= UpdateLives;
        lives.OnLivesChanged += UpdateLives;
        BuildIcons();
    }

    private void BuildIcons()
    {
        // The old row goes at once, so the new icons are the display's only children.
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
        {
            Engine.Destroy(Transform.GetChild(i).SceneObject);
        }

        var count = Math.Max(0, maxLives);
        lifeIcons = new Image[count];
        for (var i = 0; i < count; i++)
        {
            var rect = RectTransform.Create(Engine, "LifeIcon" + (i + 1).ToString(CultureInfo.InvariantCulture), Transform);
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
            rect.SizeDelta = new Vector2(iconSize, iconSize);
            rect.AnchoredPosition = new Vector2((iconSize + iconSpacing) * (i - 1), 0f);
            var icon = rect.SceneObject.AddComponent<Image>();
            icon.Sprite = lifeIconSprite;
            icon.Color = normalColor;
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            lifeIcons[i] = icon;
        }

        Repaint();
    }

    private void Repaint()
    {
        for (var i = 0; i < lifeIcons.Length; i++)
        {
            if (lifeIcons[i].IsAlive)
            {
                lifeIcons[i].Color = i < currentLives ? normalColor : lostColor;
            }
        }
    }
}
