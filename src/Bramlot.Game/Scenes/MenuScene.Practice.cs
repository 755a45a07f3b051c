/*
 * Builds the row of two extra menu buttons and the practice overlay, then hands the buttons and
 * the panel to a PracticeMenu component. MenuScene.Build calls AddPracticeAndSettings once the
 * other buttons are in the column, since the row takes its place by index. The row is sized and
 * placed by the column's layout, while the overlay hangs directly on the canvas and its contents
 * have fixed positions.
 */
using System.Numerics;
using Bramlot.Engine.Audio;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.UI;
using Bramlot.Game.UI;

namespace Bramlot.Game.Scenes;

// The menu's way into practice and the settings screen: a row of two buttons under the battle
// start, and the practice choice (the enemy stands still or walks) in a small overlay.
public static partial class MenuScene
{
    /// <summary>The row of the practice and settings buttons.</summary>
    public const string PracticeRowName = "PracticeAndSettings";

    private static void AddPracticeAndSettings(RectTransform canvas, RectTransform column, AudioClip click)
    {
        var row = column.CreateChild(PracticeRowName);
        row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = MenuButtonHeight;
        // New children go to the end, which would put the row under the quit button. Index 1 is
        // the place right after the start button, which must therefore already be at index 0.
        row.Transform.SiblingIndex = 1;
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = ButtonSpacing;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        // The two buttons share the column's width equally: (640 − 26) / 2 = 307 units.
        layout.ChildForceExpandWidth = true;
        layout.ChildForceExpandHeight = true;
        var practice = ScreenKit.MakeButton(row.CreateChild("PracticeButton"), "Practice", ScreenKit.ButtonFace, click);
        var settings = ScreenKit.MakeButton(row.CreateChild("SettingsButton"), "Settings", ScreenKit.ButtonFace, click);

        var panel = canvas.CreateChild("PracticePanel");
        panel.Stretch();
        panel.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.7f);
        var window = ScreenKit.Place(panel, "Window", Vector2.Zero, new Vector2(900f, 560f));
        window.SceneObject.AddComponent<Image>().Color = new Color(0.07f, 0.1f, 0.16f, 1f);
        ScreenKit.Label(window, "TitleText", "PRACTICE", 72f, new Vector2(0f, 200f), new Vector2(800f, 100f), Color.White, FontStyle.Bold);
        ScreenKit.Label(window, "Note", "The enemy never attacks, lives never run out, nothing is stored.", 28f, new Vector2(0f, 120f), new Vector2(840f, 50f), captionColor);
        var still = ScreenKit.Button(window, "StandStillButton", "Enemy stands still", new Vector2(0f, 20f), new Vector2(640f, 90f), ScreenKit.Accent, click, 44f);
        var walk = ScreenKit.Button(window, "WalkButton", "Enemy walks about", new Vector2(0f, -90f), new Vector2(640f, 90f), ScreenKit.ButtonFace, click, 44f);
        var close = ScreenKit.Button(window, "CloseButton", "Back", new Vector2(0f, -200f), new Vector2(320f, 80f), ScreenKit.ButtonFace, click, 40f);
        panel.SceneObject.AddComponent<BackAction>();

        // Sits on the canvas rather than on the panel it is given, so switching the panel off
        // leaves the component's own object alone.
        var menu = canvas.SceneObject.AddComponent<PracticeMenu>();
        menu.practiceButton = practice;
        menu.settingsButton = settings;
        menu.practicePanel = panel.SceneObject;
        menu.standStillButton = still;
        menu.walkButton = walk;
        menu.closeButton = close;
    }
}
