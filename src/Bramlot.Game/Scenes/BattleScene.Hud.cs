using System.Numerics;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.UI;
using Bramlot.Game.Gear;
using Bramlot.Game.Settings;
using Bramlot.Game.UI.Hud;

namespace Bramlot.Game.Scenes;

/// <summary>
/// The HUD of the battle on the 1920 × 1080 canvas: the player's name, hit points, boost and
/// lives top left; the enemy's name, hit points and lives top right (beside the pause button);
/// the beam count over the beam button; and the lock-on tag with the target's hit points riding
/// beside the target ring. The desktop layout (<see cref="HudLayout.Desktop"/>) draws the same
/// pieces a little closer to the top edge, narrower, with the beam count beside the player's
/// lives, and leaves the pause button room of its own; <see cref="HudLayoutSwitch"/> moves them.
/// </summary>
public static partial class BattleScene
{
    public const float HpBarWidth = 600f;
    public const float HpBarHeight = 40f;
    public const float BoostBarHeight = 18f;
    /// <summary>
    /// Distance of the player's block from the left edge; the pause button keeps the same distance
    /// from the right edge.
    /// </summary>
    public const float HudMargin = 48f;

    /// <summary>Room left at the top right for the pause button.</summary>
    public const float PauseButtonRoom = 140f;

    /// <summary>In the desktop layout: the top blocks' distance from the top edge, their bars' width, and the room left for the pause button.</summary>
    public const float DesktopHudTop = 20f;

    /// <inheritdoc cref="DesktopHudTop"/>
    public const float DesktopBarWidth = 520f;

    /// <inheritdoc cref="DesktopHudTop"/>
    public const float DesktopPauseButtonRoom = HudMargin + PauseButtonSize + 24f;

    public static readonly Color PlayerAccent = new(0.55f, 0.8f, 1f, 1f);
    public static readonly Color EnemyAccent = new(1f, 0.45f, 0.4f, 1f);
    private static readonly Color gaugeBack = new(0f, 0f, 0f, 0.55f);
    private static readonly Color damageFill = new(1f, 0.85f, 0.35f, 1f);

    internal static HudLayoutSwitch AddHud(RectTransform canvas, GearController player, GearController enemy, bool beamButtonShown = true)
    {
        var layout = canvas.SceneObject.AddComponent<HudLayoutSwitch>();

        // Player, top left.
        var left = Corner(canvas, "PlayerHUD", new Vector2(0f, 1f), new Vector2(HudMargin, -36f));
        layout.Add(left, DesktopPlace(left, new Vector2(HudMargin, -DesktopHudTop), new Vector2(DesktopBarWidth, 190f)));
        var playerName = Label(left, "PlayerName", "PLAYER", new Vector2(0f, 0f), 36f, PlayerAccent, TextAnchor.UpperLeft);
        var playerBar = HpBar(left, "PlayerHPBar", player, new Vector2(0f, -52f), Slider.SliderDirection.LeftToRight);
        var boost = BoostBar(left, player, new Vector2(0f, -52f - HpBarHeight - 10f));
        var (playerIcons, playerLives) = Lives(left, "PlayerLives", "PlayerLivesText", isPlayer: true, y: -140f, TextAnchor.MiddleLeft);
        TopPiece(layout, RectTransform.Of(playerName.SceneObject), new Vector2(0f, 0f), new Vector2(DesktopBarWidth, 44f));
        TopPiece(layout, RectTransform.Of(playerBar.SceneObject), new Vector2(0f, -50f), new Vector2(DesktopBarWidth, HpBarHeight));
        TopPiece(layout, boost, new Vector2(0f, -100f), new Vector2(DesktopBarWidth, BoostBarHeight));
        TopPiece(layout, playerIcons, playerIcons.AnchoredPosition - new Vector2(0f, 6f), playerIcons.SizeDelta);
        TopPiece(layout, playerLives, playerLives.AnchoredPosition - new Vector2(0f, 6f), new Vector2(170f, 44f));

        // Enemy, top right beside the pause button; its bar empties toward the right edge.
        var right = Corner(canvas, "EnemyHUD", new Vector2(1f, 1f), new Vector2(-PauseButtonRoom, -36f));
        layout.Add(right, DesktopPlace(right, new Vector2(-DesktopPauseButtonRoom, -DesktopHudTop), new Vector2(DesktopBarWidth, 190f)));
        var enemyName = Label(right, "EnemyName", "ENEMY", new Vector2(0f, 0f), 36f, EnemyAccent, TextAnchor.UpperRight);
        var enemyBar = HpBar(right, "EnemyHPBar", enemy, new Vector2(0f, -52f), Slider.SliderDirection.RightToLeft);
        var (enemyIcons, enemyLives) = Lives(right, "EnemyLives", "EnemyLivesText", isPlayer: false, y: -110f, TextAnchor.MiddleRight);
        TopPiece(layout, RectTransform.Of(enemyName.SceneObject), new Vector2(0f, 0f), new Vector2(DesktopBarWidth, 44f));
        TopPiece(layout, RectTransform.Of(enemyBar.SceneObject), new Vector2(0f, -50f), new Vector2(DesktopBarWidth, HpBarHeight));
        TopPiece(layout, enemyIcons, enemyIcons.AnchoredPosition - new Vector2(0f, 6f), enemyIcons.SizeDelta);
        TopPiece(layout, enemyLives, enemyLives.AnchoredPosition - new Vector2(0f, 6f), new Vector2(170f, 44f));

        // The beam count over the beam button; with no on-screen buttons (a watched battle),
        // under the player's lives.
        var ammoRect = (beamButtonShown ? canvas : left).CreateChild("BeamAmmoDisplay");
        ammoRect.SizeDelta = new Vector2(260f, 48f);
        if (beamButtonShown)
        {
            ammoRect.AnchorMin = ammoRect.AnchorMax = new Vector2(1f, 0f);
            ammoRect.AnchoredPosition = BeamButtonCentre + new Vector2(0f, (ActionButtonSize / 2f) + 34f);
        }
        else
        {
            ammoRect.AnchorMin = ammoRect.AnchorMax = ammoRect.Pivot = new Vector2(0f, 1f);
            ammoRect.AnchoredPosition = new Vector2(0f, -170f);
        }

        var ammoLabel = ammoRect.SceneObject.AddComponent<RichTextLabel>();
        Style(ammoLabel, 34f, beamButtonShown ? TextAnchor.MiddleCenter : TextAnchor.MiddleLeft);
        var ammo = ammoRect.SceneObject.AddComponent<BeamAmmoDisplay>();
        ammo.targetGear = player;

        // On a desktop the beam button often hides: the count goes beside the player's lives.
        var ammoX = (beamButtonShown ? HudMargin : 0f) + 340f;
        var ammoY = (beamButtonShown ? -DesktopHudTop : 0f) - 124f;
        layout.Add(ammoRect, HudLayoutSwitch.Place.At(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(ammoX, ammoY), new Vector2(180f, 44f)));
        layout.alignments.Add((ammoLabel, ammoLabel.Alignment, TextAnchor.MiddleRight));
        layout.topPieces.Add(ammoRect);

        layout.lockTag = AddLockOn(canvas, enemy);
        return layout;
    }

    // A piece of a top block: the desktop moves it within its block and the ring keeps below it.
    private static void TopPiece(HudLayoutSwitch layout, RectTransform rect, Vector2 desktopPosition, Vector2 desktopSize)
    {
        layout.Add(rect, DesktopPlace(rect, desktopPosition, desktopSize));
        layout.topPieces.Add(rect);
    }

    // The desktop's place of a piece: its anchors and pivot as they are, at another position and size.
    private static HudLayoutSwitch.Place DesktopPlace(RectTransform rect, Vector2 position, Vector2 size) =>
        HudLayoutSwitch.Place.Of(rect) with { Position = position, Size = size };

    // A block anchored at a top corner; its children are laid out from its top edge.
    private static RectTransform Corner(RectTransform canvas, string name, Vector2 corner, Vector2 position)
    {
        var rect = canvas.CreateChild(name);
        rect.AnchorMin = rect.AnchorMax = corner;
        // With the pivot on the anchored corner, position is the offset between the two corners,
        // negative y going down. Label, Bar and Lives later read this pivot's X, 0 for left or 1
        // for right, to pick their side.
        rect.Pivot = corner;
        rect.AnchoredPosition = position;
        rect.SizeDelta = new Vector2(HpBarWidth, 200f);
        return rect;
    }

    /// <summary>
    /// Hangs a label from the parent's top edge, on the side given by the parent's pivot. The
    /// height is the font size plus 8, so a name of size 36 takes 44 units and ends 8 above the bar
    /// at -52.
    /// </summary>
    private static RichTextLabel Label(RectTransform parent, string name, string text, Vector2 position, float size, Color color, TextAnchor alignment)
    {
        var rect = parent.CreateChild(name);
        var top = new Vector2(parent.Pivot.X, 1f);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = top;
        rect.AnchoredPosition = position;
        rect.SizeDelta = new Vector2(HpBarWidth, size + 8f);
        var label = rect.SceneObject.AddComponent<RichTextLabel>();
        label.Text = text;
        Style(label, size, alignment);
        label.Color = color;
        return label;
    }

    /// <summary>
    /// Leaves text and colour to the caller. Raycasts are off so that a label does not take
    /// pointers meant for a control beneath it.
    /// </summary>
    private static void Style(RichTextLabel label, float size, TextAnchor alignment)
    {
        label.FontSize = size;
        label.FontStyle = FontStyle.Bold;
        label.Alignment = alignment;
        label.OutlineWidth = 2f;
        label.RaycastTarget = false;
    }

    // A bar: a dark frame, the yellow part just lost behind, the coloured hit points in front.
    private static HPBarController HpBar(RectTransform parent, string name, GearController gear, Vector2 position, Slider.SliderDirection direction)
    {
        var rect = Bar(parent, name, position, new Vector2(HpBarWidth, HpBarHeight));
        var bar = rect.SceneObject.AddComponent<HPBarController>();
        // Made before the hit points slider so that the yellow lies behind and shows only where
        // the front fill has shrunk past it; in the other order it would cover the hit points.
        bar.damageSlider = GaugeSlider(rect, "Damage", damageFill, direction);
        bar.hpSlider = GaugeSlider(rect, "HP", new Color(0f, 1f, 0f, 1f), direction);
        bar.targetGear = gear;
        return bar;
    }

    private static RectTransform BoostBar(RectTransform parent, GearController gear, Vector2 position)
    {
        var rect = Bar(parent, "PlayerBoostGauge", position, new Vector2(HpBarWidth, BoostBarHeight));
        var gauge = rect.SceneObject.AddComponent<BoostGaugeController>();
        gauge.boostSlider = GaugeSlider(rect, "Boost", new Color(0f, 0f, 1f, 1f), Slider.SliderDirection.LeftToRight);
        gauge.targetGear = gear;
        return rect;
    }

    private static RectTransform Bar(RectTransform parent, string name, Vector2 position, Vector2 size)
    {
        var rect = parent.CreateChild(name);
        var top = new Vector2(parent.Pivot.X, 1f);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = top;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        var frame = rect.SceneObject.AddComponent<Image>();
        frame.Color = gaugeBack;
        frame.RaycastTarget = false;
        return rect;
    }

    // A slider that fills its bar inside a 4-unit border; it shows, it is never touched.
    private static Slider GaugeSlider(RectTransform bar, string name, Color fill, Slider.SliderDirection direction)
    {
        var area = bar.CreateChild(name);
        area.Stretch();
        // The border is counted inward from the stretched edges, hence plus at the lower left and
        // minus at the upper right: a 600 × 40 bar leaves 592 × 32 for the fill, the boost bar 592
        // × 10.
        area.OffsetMin = new Vector2(4f, 4f);
        area.OffsetMax = new Vector2(-4f, -4f);
        var fillRect = area.CreateChild("Fill");
        fillRect.SizeDelta = Vector2.Zero;
        var fillImage = fillRect.SceneObject.AddComponent<Image>();
        fillImage.Color = fill;
        fillImage.RaycastTarget = false;
        var slider = area.SceneObject.AddComponent<Slider>();
        // Interaction, navigation and transitions are all off, so the gauge takes no input or
        // focus and no state tint recolours it.
        slider.Interactable = false;
        slider.Navigation = Selectable.NavigationMode.None;
        slider.TransitionMode = Selectable.Transition.None;
        slider.Direction = direction;
        slider.FillRect = fillRect;
        slider.Value = 1f;
        return slider;
    }

    private static (RectTransform Icons, RectTransform Text) Lives(RectTransform parent, string iconsName, string textName, bool isPlayer, float y, TextAnchor alignment)
    {
        const float iconSize = 40f, iconSpacing = 10f;
        var rowWidth = (3f * iconSize) + (2f * iconSpacing);
        var side = parent.Pivot.X;
        var inward = side < 0.5f ? 1f : -1f;

        // The icons sit centred on their display, -50, 0 and +50 for three.
        var icons = parent.CreateChild(iconsName);
        icons.AnchorMin = icons.AnchorMax = new Vector2(side, 1f);
        icons.AnchoredPosition = new Vector2(inward * rowWidth / 2f, y);
        icons.SizeDelta = new Vector2(rowWidth, iconSize);
        var display = icons.SceneObject.AddComponent<LivesIconDisplay>();
        display.lifeIconSprite = HudSprites.Life;
        display.isPlayerLives = isPlayer;
        display.normalColor = isPlayer ? PlayerAccent : EnemyAccent;
        display.lostColor = new Color(0.3f, 0.3f, 0.3f, 0.8f);
        display.iconSize = iconSize;
        display.iconSpacing = iconSpacing;

        var textRect = parent.CreateChild(textName);
        textRect.AnchorMin = textRect.AnchorMax = textRect.Pivot = new Vector2(side, 1f);
        textRect.AnchoredPosition = new Vector2(inward * (rowWidth + 24f), y + 22f);
        textRect.SizeDelta = new Vector2(260f, 44f);
        var label = textRect.SceneObject.AddComponent<RichTextLabel>();
        Style(label, 32f, alignment);
        var text = textRect.SceneObject.AddComponent<LivesText>();
        text.isPlayerLives = isPlayer;
        return (icons, textRect);
    }

    // "LOCK" and the target's hit points, riding beside the target ring.
    private static LockOnIndicator AddLockOn(RectTransform canvas, GearController enemy)
    {
        var rect = canvas.CreateChild("LockOnIndicator");
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(200f, 60f);
        var indicator = rect.SceneObject.AddComponent<LockOnIndicator>();

        var labelRect = rect.CreateChild("LockLabel");
        labelRect.AnchorMin = new Vector2(0f, 0.45f);
        labelRect.AnchorMax = Vector2.One;
        labelRect.SizeDelta = Vector2.Zero;
        var label = labelRect.SceneObject.AddComponent<RichTextLabel>();
        label.Text = "LOCK";
        Style(label, 28f, TextAnchor.MiddleCenter);
        indicator.label = label;

        var barRect = rect.CreateChild("TargetHPBar");
        barRect.AnchorMin = barRect.AnchorMax = new Vector2(0.5f, 0f);
        barRect.AnchoredPosition = new Vector2(0f, 14f);
        barRect.SizeDelta = new Vector2(180f, 16f);
        var frame = barRect.SceneObject.AddComponent<Image>();
        frame.Color = gaugeBack;
        frame.RaycastTarget = false;
        var bar = barRect.SceneObject.AddComponent<HPBarController>();
        bar.hpSlider = GaugeSlider(barRect, "HP", new Color(0f, 1f, 0f, 1f), Slider.SliderDirection.LeftToRight);
        bar.targetGear = enemy;
        return indicator;
    }
}
