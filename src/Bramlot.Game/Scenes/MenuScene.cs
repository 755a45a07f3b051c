/*
 * Builds the battle menu's object tree in code and hands its pieces to the components that run it.
 * Register stores a builder with the engine's scenes, and each run of it calls Build for the scene
 * being loaded. Build prepares the sounds, then places the title, the card, the button column, the
 * gear panel and the two overlays on one canvas. Last it creates a BattleMenuManager and fills its
 * fields with the controls made before, so a control must exist before the manager's wiring. The
 * helpers below Build return the parts that a later step needs to hold or listen to.
 */
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Bramlot.Engine.UI;
using Bramlot.Game.Assets;
using Bramlot.Game.Settings;
using Bramlot.Game.UI;

namespace Bramlot.Game.Scenes;

/// <summary>
/// "MenuScene", the battle menu: the title across the top; on the left a card with the Gear, the
/// difficulty and the music; on the right a column of buttons (battle start, credits, manual,
/// quit) that <see cref="AddMenuButton"/> extends; the credits and manual overlays; the bottom
/// kept clear for the banner.
/// </summary>
public static partial class MenuScene
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = SceneNames.MenuScene;

    /// <summary>The card of choices, centred at this point of the 1920 × 1080 canvas.</summary>
    public static readonly Vector2 ChoicesCentre = new(-420f, 10f);

    /// <summary>
    /// With its centre at (-420, 10) the card spans x from -800 to -40 and y from -260 to 280,
    /// which leaves the lowest 280 units of the 1080-high canvas free.
    /// </summary>
    public static readonly Vector2 ChoicesSize = new(760f, 540f);

    /// <summary>The column of buttons hangs from this point and grows down as buttons are added.</summary>
    public static readonly Vector2 ButtonColumnTop = new(420f, 310f);

    /// <summary>
    /// Centred on x = 420, the column spans 100 to 740, so 140 units separate it from the card's
    /// right edge at -40.
    /// </summary>
    public const float ButtonColumnWidth = 640f;

    public const float StartButtonHeight = 150f;

    /// <summary>
    /// The height AddMenuButton uses when the caller gives none. With the spacing, each such button
    /// lengthens the column by 96 + 26 = 122 units.
    /// </summary>
    public const float MenuButtonHeight = 96f;

    public const float ButtonSpacing = 26f;

    /// <summary>The object that holds the menu's buttons, one under the other.</summary>
    public const string ButtonColumnName = "MenuButtons";

    public static readonly Color BackdropTop = new(0.04f, 0.08f, 0.14f, 1f);

    public static readonly Color BackdropBottom = new(0.08f, 0.2f, 0.28f, 1f);

    /// <summary>The address the credits' link button opens.</summary>
    public const string RaylibAddress = "https://www.raylib.com/";

    /// <summary>
    /// Drawn on the first read of Value, when the credits are built, and kept in this static field
    /// for later builds of the menu. The texture size and the rectangle must agree, so change each
    /// 32 together. An exception while drawing is kept too and thrown again at each later read.
    /// </summary>
    private static readonly Lazy<Sprite> linkIcon = new(() => Sprite.Create(CreateLinkIconTexture(32), new System.Drawing.RectangleF(0f, 0f, 32f, 32f), new Vector2(0.5f, 0.5f), 100f, "LinkIcon"));

    private static readonly Color cardColor = new(0.05f, 0.07f, 0.12f, 0.85f);
    private static readonly Color captionColor = new(0.6f, 0.75f, 0.9f, 1f);
    /// <summary>
    /// Shared by the gear button, both dropdowns and the credits' link button, so a change here
    /// recolours them together.
    /// </summary>
    private static readonly Color fieldColor = new(0.16f, 0.22f, 0.32f, 1f);

    /// <summary>Registers the scene, whose battle start and practice make their battles from <paramref name="battle"/> (by default <see cref="BattleOptions.Default"/>).</summary>
    public static void Register(GameEngine engine, BattleOptions? battle = null)
    {
        // Settled once at registration and captured by the builder, so each later load of the menu
        // starts from the same options.
        var startedFor = battle ?? BattleOptions.Default;
        engine.Scenes.Register(SceneName, e => Build(e, startedFor));
    }

    /// <summary>Builds the menu into the current scene.</summary>
    public static void Build(GameEngine engine) => Build(engine, BattleOptions.Default);

    /// <summary>Builds the menu into the current scene, its battles made from <paramref name="battle"/>.</summary>
    public static void Build(GameEngine engine, BattleOptions battle)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // Read for its side effect: the getter creates the manager when none exists. It has to
        // exist before the player leaves the menu, because it learns the previous scene by
        // listening to scene loads.
        _ = SceneTransitionManager.Instance;
        var audio = GameAudio.Shared;
        audio.CreateSoundManager(engine);
        audio.PrepareScene(engine, SceneName);
        // One clip serves the gear button, the gear panel and both overlays. AddMenuButton looks
        // the same clip up for itself.
        var click = audio["ButtonClick"];

        var canvas = ScreenKit.CreateCanvas(engine, "Canvas");
        ScreenKit.AddBackdrop(canvas, "Background", BackdropTop, BackdropBottom);
        // Starts empty, and the manager receives the label below. It covers y from 340 to 480, so
        // its lower edge is 30 units above the top of the button column.
        var title = ScreenKit.Label(canvas, "TitleText", string.Empty, 96f, new Vector2(0f, 410f), new Vector2(1600f, 140f), Color.White, FontStyle.Bold);
        title.OutlineWidth = 3f;
        title.OutlineColor = new Color(0.02f, 0.05f, 0.1f, 1f);

        // Positions inside the card count from the card's centre. The three pairs of caption and
        // field repeat every 160 units (captions at 205, 45 and -115), each field's centre 65
        // below its caption's.
        var card = ScreenKit.Place(canvas, "Choices", ChoicesCentre, ChoicesSize);
        card.SceneObject.AddComponent<Image>().Color = cardColor;
        Caption(card, "GearCaption", "GEAR", 205f);
        var gearButton = ScreenKit.Button(card, "SelectedGearButton", string.Empty, new Vector2(0f, 140f), new Vector2(680f, 84f), fieldColor, click, 40f);
        // The button was just made with an empty caption, so a label is expected here. The "!"
        // checks nothing at run time: a null would pass on into the manager's selectedGearText.
        var gearText = ScreenKit.CaptionOf(gearButton)!;
        Caption(card, "DifficultyCaption", "DIFFICULTY", 45f);
        var difficulty = DropdownField(card, "DifficultyDropdown", new Vector2(0f, -20f), audio["MenuSelect"]);
        Caption(card, "MusicCaption", "BATTLE MUSIC", -115f);
        var music = DropdownField(card, "BGMDropdown", new Vector2(0f, -180f), audio["MenuSelect"]);

        var column = ScreenKit.Place(canvas, ButtonColumnName, ButtonColumnTop, new Vector2(ButtonColumnWidth, 0f));
        // The pivot at the top edge keeps ButtonColumnTop fixed while the fitter changes the
        // height, which starts at 0. A centred pivot would make the column grow upwards as well.
        column.Pivot = new Vector2(0.5f, 1f);
        column.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // The group sets each child's width to the column's and takes its height from its
        // LayoutElement; with no forced height the buttons keep their own sizes. The four below
        // need 150 + 3 × 96 + 3 × 26 = 516 units, so they reach from y = 310 down to -206.
        var layout = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = ButtonSpacing;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = true;
        layout.ChildForceExpandHeight = false;
        // The order of these calls is the order on the screen, and whatever joins the column later
        // lands under Quit.
        var start = AddMenuButton(column, "BattleStartButton", "BATTLE START", ScreenKit.Accent, StartButtonHeight, 64f);
        var credits = AddMenuButton(column, "CreditButton", "Credits");
        var manual = AddMenuButton(column, "ManualButton", "Manual");
        var quit = AddMenuButton(column, "QuitButton", "Quit");
        AddPracticeAndSettings(canvas, column, click);

        // The panel's button comes back separately because its click needs the manager, which does
        // not exist yet.
        var (gearPanel, dromik) = GearPanel(canvas, click);
        var creditDialog = Credits(canvas, click);
        var manualDialog = Manual(canvas, click);

        // The fields are filled after AddComponent returns, so code the manager runs inside that
        // call cannot see them yet.
        var manager = engine.CreateObject("BattleMenuManager").AddComponent<BattleMenuManager>();
        manager.battle = battle;
        manager.titleText = title;
        manager.battleStartButton = start;
        manager.selectedGearButton = gearButton;
        manager.selectedGearText = gearText;
        manager.creditButton = credits;
        manager.manualButton = manual;
        manager.quitButton = quit;
        manager.difficultyDropdown = difficulty;
        manager.bgmDropdown = music;
        manager.gearSelectionPanel = gearPanel;
        manager.creditDialog = creditDialog;
        manager.manualDialog = manualDialog;
        manager.menuBGM = audio[GameAudio.MenuTheme];
        manager.startButtonSE = audio["StartButton"];
        // Passes the same constant that captions the button, so the name shown and the Gear
        // selected cannot drift apart.
        dromik.OnClick.AddListener(() => manager.SelectGear(SettingKeys.DefaultSelectedGear));
        engine.UI.FirstSelected = start;
    }

    /// <summary>The link icon: an arrow leaving a box, white on transparent.</summary>
    public static Texture2D CreateLinkIconTexture(int size)
    {
        var texture = new Texture2D(size, size, "LinkIcon") { WrapMode = WrapMode.Clamp };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // u, v in [0, 1], v up.
                var u = (x + 0.5f) / size;
                // The half pixel samples the pixel's centre: at size 32 the values run from 0.5 /
                // 32 = 0.016 to 31.5 / 32 = 0.984. Working in fractions keeps the drawing's
                // proportions at other sizes.
                var v = (y + 0.5f) / size;
                // A square from 0.1 to 0.7 with walls 0.1 thick, less the corner where both values
                // exceed 0.45, which leaves the opening for the arrow. For example (0.65, 0.3)
                // lies in the right wall and is white, while (0.65, 0.65) falls in the opening.
                var box = (u < 0.7f && v < 0.7f && u > 0.1f && v > 0.1f) && (u < 0.2f || v < 0.2f || u > 0.6f || v > 0.6f) && !(u > 0.45f && v > 0.45f);
                // A diagonal band around u = v, from inside the box out towards the top right
                // corner.
                var shaft = MathF.Abs(u - v) < 0.08f && u > 0.4f && u < 0.9f;
                // Two bars, one along the top and one along the right, overlap near the corner to
                // form the arrow's point.
                var head = (u > 0.62f && v > 0.8f && u < 0.92f) || (v > 0.62f && u > 0.8f && v < 0.92f);
                texture.SetPixel(x, y, box || shaft || head ? Color.White : Color.Clear);
            }
        }

        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Adds a button at the end of the menu's column (or of any column laid out the same way); the
    /// column places it under the others. A click plays the menu's click sound.
    /// </summary>
    public static Button AddMenuButton(RectTransform column, string name, string caption, Color? face = null, float height = MenuButtonHeight, float fontSize = 48f)
    {
        ArgumentNullException.ThrowIfNull(column);
        var rect = column.CreateChild(name);
        // The new child gets no size of its own here; this preferred height is what the column's
        // layout group reads, and what its fitter adds up.
        rect.SceneObject.AddComponent<LayoutElement>().PreferredHeight = height;
        var click = GameAudio.Shared["ButtonClick"];
        // A colour cannot be a compile-time default for a parameter, so null stands for the usual
        // button face.
        return ScreenKit.MakeButton(rect, caption, face ?? ScreenKit.ButtonFace, click, fontSize);
    }

    /// <summary>
    /// The label is as wide as the fields (680), so its left-aligned text starts level with their
    /// left edge.
    /// </summary>
    private static void Caption(RectTransform card, string name, string text, float y)
    {
        var label = ScreenKit.Label(card, name, text, 34f, new Vector2(0f, y), new Vector2(680f, 50f), captionColor, FontStyle.Bold);
        label.Alignment = TextAnchor.MiddleLeft;
    }

    /// <summary>
    /// Builds the closed field without adding any choices; the dropdown returned goes to the
    /// manager.
    /// </summary>
    private static Dropdown DropdownField(RectTransform card, string name, Vector2 position, Engine.Audio.AudioClip select)
    {
        var rect = ScreenKit.Place(card, name, position, new Vector2(680f, 84f));
        rect.SceneObject.AddComponent<Image>().Color = fieldColor;
        var caption = rect.CreateChild("Label");
        caption.Stretch();
        // The insets leave 680 - 28 - 80 = 572 units for the text. The arrow takes the strip from
        // 74 to 14 units off the right edge, so a long choice does not run under it.
        caption.OffsetMin = new Vector2(28f, 0f);
        caption.OffsetMax = new Vector2(-80f, 0f);
        var text = ScreenKit.AddLabel(caption, string.Empty, 40f, Color.White, FontStyle.Normal, TextAnchor.MiddleLeft);
        var arrow = rect.CreateChild("Arrow");
        arrow.AnchorMin = arrow.AnchorMax = new Vector2(1f, 0.5f);
        arrow.AnchoredPosition = new Vector2(-44f, 0f);
        arrow.SizeDelta = new Vector2(60f, 60f);
        ScreenKit.AddLabel(arrow, "▼", 34f, captionColor);
        var dropdown = rect.SceneObject.AddComponent<Dropdown>();
        dropdown.CaptionText = text;
        dropdown.ItemHeight = 76f;
        dropdown.ItemFontSize = 38f;
        dropdown.Colors = ScreenKit.ButtonColors;
        dropdown.OnValueChanged.AddListener(_ => ScreenKit.PlayClick(select));
        return dropdown;
    }

    private static (SceneObject Panel, Button Dromik) GearPanel(RectTransform canvas, Engine.Audio.AudioClip click)
    {
        // Repeats the numbers of ChoicesCentre and the card's width, so the panel lies over the
        // middle of the card. Moving the card means changing these as well.
        var panel = ScreenKit.Place(canvas, "GearSelectionPanel", new Vector2(-420f, 10f), new Vector2(760f, 300f));
        panel.SceneObject.AddComponent<Image>().Color = new Color(0.05f, 0.07f, 0.12f, 0.97f);
        ScreenKit.Label(panel, "Note", "More Gears are on their way.", 36f, new Vector2(0f, 70f), new Vector2(700f, 60f), Color.White);
        var dromik = ScreenKit.Button(panel, "DromikGearButton", SettingKeys.DefaultSelectedGear, new Vector2(0f, -50f), new Vector2(500f, 90f), ScreenKit.ButtonFace, click);
        return (panel.SceneObject, dromik);
    }

    /// <summary>
    /// Builds the frame both dialogs share: a root, under it a Panel with the fade group, and in
    /// that the dark background and the window. The callers put their dialog component on the root
    /// and give it the Panel's object, so switching the Panel off leaves the component's own object
    /// active. The two buttons returned get their closing behaviour from the dialog, not here.
    /// </summary>
    private static (RectTransform Root, RectTransform Window, Button Close, Button Background, CanvasGroup Group) Overlay(RectTransform canvas, string name, Vector2 windowSize, Engine.Audio.AudioClip click)
    {
        var root = canvas.CreateChild(name);
        root.Stretch();
        var panel = root.CreateChild("Panel");
        panel.Stretch();
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var backdrop = panel.CreateChild("Background");
        backdrop.Stretch();
        backdrop.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.7f);
        var background = backdrop.SceneObject.AddComponent<Button>();
        // This button fills the screen behind the window, so it shows no hover or press effect and
        // stays out of keyboard and gamepad navigation.
        background.TransitionMode = Selectable.Transition.None;
        background.Navigation = Selectable.NavigationMode.None;

        var window = ScreenKit.Place(panel, "Window", new Vector2(0f, 40f), windowSize);
        window.SceneObject.AddComponent<Image>().Color = new Color(0.07f, 0.1f, 0.16f, 1f);
        // Measured from the window's lower edge so that it follows the height: for 860 the centre
        // is at -430 + 70 = -360, and the button ends 25 units above the edge.
        var close = ScreenKit.Button(window, "CloseButton", "Close", new Vector2(0f, (-windowSize.Y / 2f) + 70f), new Vector2(320f, 90f), ScreenKit.ButtonFace, click);
        return (root, window, close, background, group);
    }

    private static CreditDialog Credits(RectTransform canvas, Engine.Audio.AudioClip click)
    {
        var (root, window, close, background, group) = Overlay(canvas, "CreditDialog", new Vector2(1400f, 860f), click);
        var title = ScreenKit.Label(window, "TitleText", string.Empty, 72f, new Vector2(0f, 350f), new Vector2(1200f, 100f), Color.White, FontStyle.Bold);

        var view = ScreenKit.Place(window, "ScrollView", new Vector2(0f, 10f), new Vector2(1260f, 540f));
        view.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.25f);
        // Clips the text to the view; without it the credits would run over the title and the
        // buttons while scrolling.
        view.SceneObject.AddComponent<RectMask2D>();
        var content = view.CreateChild("Content");
        // Anchored along the view's top edge with the pivot at its own top, so the text starts at
        // the top and its height extends downwards. The width is the view's less 60, here 1200,
        // and the fitter sets the height from the text.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(-60f, 0f);
        content.AnchoredPosition = new Vector2(0f, -20f);
        var text = ScreenKit.AddLabel(content, MenuTexts.Credits, 34f, new Color(0.92f, 0.94f, 0.97f, 1f), FontStyle.Normal, TextAnchor.UpperCenter);
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        // The mask's own rectangle is the viewport, so the scrolling range matches the visible
        // area.
        scroll.Content = content;
        scroll.Viewport = view;
        scroll.ScrollSensitivity = 60f;
        ScreenKit.Label(window, "Hint", "Scroll with the wheel, a drag, the arrow keys or the stick", 26f, new Vector2(0f, -290f), new Vector2(1200f, 34f), captionColor);

        // raylib's home page, opened in the player's browser.
        var link = ScreenKit.Button(window, "RaylibLinkButton", "raylib.com", new Vector2(-470f, -360f), new Vector2(340f, 80f), fieldColor, click, 34f);
        var url = link.SceneObject.AddComponent<ButtonWithIconAndURL>();
        url.targetURL = RaylibAddress;
        // The first build of the credits draws the icon here; later ones reuse it.
        url.iconSprite = linkIcon.Value;
        url.iconSize = 30f;
        url.spacing = 14f;

        var dialog = root.SceneObject.AddComponent<CreditDialog>();
        dialog.dialogPanel = group.SceneObject;
        dialog.titleText = title;
        dialog.creditContentText = text;
        dialog.scrollView = scroll;
        dialog.closeButton = close;
        dialog.backgroundButton = background;
        dialog.dialogFadeGroup = group;
        return dialog;
    }

    private static ManualDialog Manual(RectTransform canvas, Engine.Audio.AudioClip click)
    {
        var (root, window, close, background, group) = Overlay(canvas, "ManualDialog", new Vector2(1760f, 860f), click);
        ScreenKit.Label(window, "TitleText", "HOW TO PLAY", 72f, new Vector2(0f, 350f), new Vector2(1200f, 100f), Color.White, FontStyle.Bold);
        ScreenKit.Label(window, "Goal", "Bring the enemy Gear's hit points to zero three times before it does the same to you.", 32f, new Vector2(0f, 265f), new Vector2(1660f, 50f), captionColor);
        // The bindings in force now give the first texts. The keyboard and gamepad labels are kept
        // for ManualControls, while the touch text does not depend on the bindings, so its label
        // is dropped.
        var bindings = GameSettings.Of(canvas.Engine).Bindings;
        Column(window, "TouchAndMouse", "Touch and mouse", MenuTexts.TouchAndMouse, -570f);
        var keyboard = Column(window, "Keyboard", "Keyboard", MenuTexts.Keyboard(bindings), 0f);
        var gamepad = Column(window, "Gamepad", "Gamepad", MenuTexts.Gamepad(bindings), 570f);

        // The manual names the controls actually bound, also after a remap on the settings screen.
        var follow = root.SceneObject.AddComponent<ManualControls>();
        follow.keyboardText = keyboard;
        follow.gamepadText = gamepad;

        var dialog = root.SceneObject.AddComponent<ManualDialog>();
        dialog.manualPanel = group.SceneObject;
        dialog.closeButton = close;
        dialog.backgroundButton = background;
        dialog.dialogFadeGroup = group;
        return dialog;
    }

    /// <summary>
    /// Returns the body label, not the box, so that the caller can replace the text later. The box
    /// is 540 wide and the callers place the centres 570 apart, which leaves gaps of 30; the outer
    /// edges at ±840 stay inside the 1760-wide window.
    /// </summary>
    private static RichTextLabel Column(RectTransform window, string name, string heading, string body, float x)
    {
        var box = ScreenKit.Place(window, name, new Vector2(x, -20f), new Vector2(540f, 480f));
        box.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.25f);
        ScreenKit.Label(box, "Heading", heading, 40f, new Vector2(0f, 205f), new Vector2(500f, 56f), new Color(1f, 0.76f, 0.4f, 1f), FontStyle.Bold);
        var text = ScreenKit.Place(box, "Text", new Vector2(0f, -30f), new Vector2(500f, 400f));
        var label = ScreenKit.AddLabel(text, body, 28f, new Color(0.92f, 0.94f, 0.97f, 1f), FontStyle.Normal, TextAnchor.UpperLeft);
        label.LineSpacing = 1.1f;
        return label;
    }
}
