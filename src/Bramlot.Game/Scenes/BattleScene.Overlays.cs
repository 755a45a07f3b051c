using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.UI;
using Bramlot.Game.UI;
using Bramlot.Game.UI.Hud;

namespace Bramlot.Game.Scenes;

/// <summary>
/// What goes over the battle on its own canvas above the HUD: the pause button in the top right
/// corner, the pause screen and the continue dialog.
/// </summary>
public static partial class BattleScene
{
    /// <summary>The overlays' canvas draws above the HUD's (and takes pointers first).</summary>
    public const int OverlaySortingOrder = 10;

    public const float PauseButtonSize = 100f;

    public static readonly Color OverlayText = new(0.08f, 0.1f, 0.16f, 1f);
    private static readonly Color dialogDim = new(0f, 0f, 0f, 0.6f);
    private static readonly Color dialogBox = new(0.07f, 0.09f, 0.15f, 0.97f);
    private static readonly Color dialogTitle = new(1f, 0.84f, 0.3f, 1f);

    /// <summary>
    /// The pause screen and the pause button, with the manager that runs them; its restart builds
    /// <paramref name="battle"/> again.
    /// </summary>
    internal static PauseManager AddPause(GameEngine engine, RectTransform overlay, BattleOptions battle, HudLayoutSwitch? layout = null)
    {
        var panel = overlay.CreateChild("PausePanel");
        panel.Stretch();
        panel.SceneObject.AddComponent<Image>();
        OverlayLabel(panel, "PauseTitle", "PAUSED", new Vector2(0f, 250f), 110f, OverlayText);

        // Four buttons between the title and the keys' reminder.
        var list = panel.CreateChild("PauseMenu");
        list.AnchorMin = list.AnchorMax = new Vector2(0.5f, 0.5f);
        list.Pivot = new Vector2(0.5f, 1f);
        list.AnchoredPosition = new Vector2(0f, 150f);
        list.SizeDelta = new Vector2(PauseMenuLook.ButtonWidth, 444f);
        var column = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 20f;
        column.ChildAlignment = TextAnchor.UpperCenter;
        column.ChildForceExpandWidth = false;
        column.ChildForceExpandHeight = false;
        var resume = PauseMenuLook.AddButton(list, "ResumeButton", "RESUME");
        var restart = PauseMenuLook.AddButton(list, "RestartButton", "RESTART");
        var settings = PauseMenuLook.AddButton(list, "SettingsButton", "SETTINGS");
        var menu = PauseMenuLook.AddButton(list, "MenuButton", "MENU");

        // The pause manager writes the bound keys into it.
        var hint = OverlayLabel(panel, "PauseHint", string.Empty, new Vector2(0f, -345f), 26f, new Color(0.2f, 0.22f, 0.28f, 1f));
        hint.FontStyle = FontStyle.Normal;
        RectTransform.Of(hint.SceneObject).SizeDelta = new Vector2(1300f, 80f);

        // On a desktop the hint wraps into the middle, clear of the touch controls in the lower
        // corners, and the title and the menu come down a little, clear of a short window's HUD
        // (a practice round's banner included).
        if (layout is not null)
        {
            var title = RectTransform.Of(panel.Transform.Find("PauseTitle")!.SceneObject);
            layout.Add(title, HudLayoutSwitch.Place.Of(title) with { Position = new Vector2(0f, 173f), Size = new Vector2(940f, 110f) });
            layout.Add(list, HudLayoutSwitch.Place.Of(list) with { Position = new Vector2(0f, 112f) });
            var hintRect = RectTransform.Of(hint.SceneObject);
            layout.Add(hintRect, HudLayoutSwitch.Place.Of(hintRect) with { Position = new Vector2(0f, -400f), Size = new Vector2(560f, 124f) });
        }

        // The pause button after the panel, so that it stays on top and resumes too.
        var buttonRect = overlay.CreateChild("PauseButton");
        buttonRect.AnchorMin = buttonRect.AnchorMax = Vector2.One;
        buttonRect.AnchoredPosition = new Vector2(-HudMargin - (PauseButtonSize / 2f), -36f - (PauseButtonSize / 2f));
        buttonRect.SizeDelta = new Vector2(PauseButtonSize);
        if (layout is not null)
        {
            layout.Add(buttonRect, HudLayoutSwitch.Place.Of(buttonRect) with { Position = new Vector2(-HudMargin - (PauseButtonSize / 2f), -DesktopHudTop - (PauseButtonSize / 2f)) });
            layout.topPieces.Add(buttonRect);
        }
        var buttonImage = buttonRect.SceneObject.AddComponent<Image>();
        buttonImage.Sprite = HudSprites.Pause;
        var button = buttonRect.SceneObject.AddComponent<Button>();
        button.Navigation = Selectable.NavigationMode.None;
        var pauseButton = buttonRect.SceneObject.AddComponent<PauseButton>();
        pauseButton.button = button;
        pauseButton.pauseSprite = HudSprites.Pause;
        pauseButton.playSprite = HudSprites.Play;

        // The button is wired through its own toggle only; the manager leaves it alone.
        var manager = engine.CreateObject("PauseManager").AddComponent<PauseManager>();
        manager.pausePanel = panel.SceneObject;
        manager.resumeButton = resume;
        manager.menuButton = menu;
        manager.restartButton = restart;
        manager.battle = battle;
        manager.settingsButton = settings;
        manager.controlsText = hint;
        manager.menuList = list;
        panel.SceneObject.SetActive(false);
        return manager;
    }

    /// <summary>The continue dialog, hidden until the player's last life is lost.</summary>
    internal static ContinueDialog AddContinueDialog(RectTransform overlay)
    {
        var holder = overlay.CreateChild("ContinueDialog");
        holder.Stretch();

        var panel = holder.CreateChild("ContinuePanel");
        panel.Stretch();
        panel.SceneObject.AddComponent<Image>().Color = dialogDim;
        // One group on the panel covers the dim, the box and what the box holds, so they can fade
        // together.
        var fade = panel.SceneObject.AddComponent<CanvasGroup>();

        var box = panel.CreateChild("Box");
        box.AnchorMin = box.AnchorMax = new Vector2(0.5f, 0.5f);
        box.SizeDelta = new Vector2(980f, 600f);
        box.SceneObject.AddComponent<Image>().Color = dialogBox;

        var title = OverlayLabel(box, "Title", ContinueDialog.TitleMessage, new Vector2(0f, 210f), 48f, dialogTitle);
        var message = OverlayLabel(box, "Message", ContinueDialog.PromptMessage, new Vector2(0f, 130f), 24f, Color.White);
        message.FontStyle = FontStyle.Normal;
        // At size 150 the label is 210 high and spans -105 to 105, just under the message, which
        // ends at about 113.
        var countdown = OverlayLabel(box, "Countdown", string.Empty, new Vector2(0f, 0f), 150f, Color.White);

        var row = box.CreateChild("Buttons");
        row.AnchorMin = row.AnchorMax = new Vector2(0.5f, 0.5f);
        row.AnchoredPosition = new Vector2(0f, -190f);
        row.SizeDelta = new Vector2(900f, PauseMenuLook.ButtonHeight);
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 40f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        var watch = PauseMenuLook.AddButton(row, "WatchAdButton", ContinueDialog.WatchAdLabel, 480f, 36f);
        // Relies on AddButton putting the Image on the same object as the button it returns; the !
        // only silences the compiler, so a missing Image would throw here.
        watch.GetComponent<Image>()!.Color = new Color(0.16f, 0.36f, 0.62f, 1f);
        var giveUp = PauseMenuLook.AddButton(row, "GiveUpButton", ContinueDialog.GiveUpLabel, 300f, 36f);
        giveUp.GetComponent<Image>()!.Color = new Color(0.32f, 0.33f, 0.38f, 1f);

        panel.SceneObject.SetActive(false);
        var dialog = holder.SceneObject.AddComponent<ContinueDialog>();
        dialog.continuePanel = panel.SceneObject;
        dialog.titleText = title;
        dialog.messageText = message;
        dialog.countdownText = countdown;
        dialog.watchAdButton = watch;
        dialog.giveUpButton = giveUp;
        dialog.dialogFadeGroup = fade;
        return dialog;
    }

    /// <summary>
    /// Places a label by its centre, measured from the parent's centre. The height follows the font
    /// size, so size 110 gives 154, while the width is fixed at 940, which leaves 20 on each side
    /// in the 980-unit dialog box.
    /// </summary>
    private static RichTextLabel OverlayLabel(RectTransform parent, string name, string text, Vector2 position, float size, Color color)
    {
        var rect = parent.CreateChild(name);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = new Vector2(940f, size * 1.4f);
        var label = rect.SceneObject.AddComponent<RichTextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.FontStyle = FontStyle.Bold;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = color;
        label.RaycastTarget = false;
        return label;
    }
}
