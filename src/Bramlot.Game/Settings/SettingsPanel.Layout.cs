/*
 * Builds the settings screen's widgets and keeps what they show in step with the settings in
 * force. Build sets up the canvas, the board, the tabs and both pages, then subscribes to binding
 * changes; the general page subscribes to settings changes. On the general page a control's
 * handler passes an edit to Change, which applies it to the settings, and RefreshGeneral then
 * redraws the texts that depend on them. Updates coming the other way, through ShowWindowInForce,
 * set controls without notifying, so they don't come back as new edits. The slots on the controls
 * page start a key capture, and RefreshSlots rewrites their labels.
 */
using System.Globalization;
using System.Numerics;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.UI;
using Bramlot.Game.Input;
using Bramlot.Game.UI;

namespace Bramlot.Game.Settings;

// The panel's widgets, laid out on a 1920 × 1080 canvas: a dimmed screen, a centred board with
// the two page tabs at the top, the page in the middle and Back at the bottom.
public sealed partial class SettingsPanel
{
    private const float BoardWidth = 1400f;
    private const float BoardHeight = 940f;
    private const float RowHeight = 52f;

    // Twelve rows of the general page fit between the tabs and the note above Back.
    private const float RowPitch = 55f;
    private const float FontSize = 30f;
    private const float LabelWidth = 560f;
    private const float ControlWidth = 640f;
    private const float SlotWidth = 230f;

    /// <summary>
    /// Indexed by the enum's number: the dropdown's index is cast straight to DisplayMode and back,
    /// so the order here must follow the enum's values. The same holds for the HUD, camera and
    /// graphics names below.
    /// </summary>
    private static readonly string[] modeNames = ["Windowed", "Borderless", "Full screen"];
    private static readonly string[] hudNames = ["Design", "Desktop"];
    private static readonly string[] cameraNames = ["Framing", "Follow"];
    private static readonly string[] graphicsNames = ["High", "Low"];
    private static readonly string[] slotNames = ["Key 1", "Key 2", "Gamepad 1", "Gamepad 2"];

    /// <summary>
    /// The percentage label beside each volume slider, so RefreshGeneral can rewrite them all in
    /// one pass.
    /// </summary>
    private readonly Dictionary<Slider, RichTextLabel> sliderValues = [];
    /// <summary>
    /// Entry i is the size behind option i of the resolution dropdown. New sizes go only at the
    /// end, so the indexes already on screen stay valid.
    /// </summary>
    private readonly List<(int Width, int Height)> resolutions = [];
    /// <summary>
    /// Entry i is the cap behind option i of the frame-rate dropdown; the list isn't changed once
    /// that dropdown is built.
    /// </summary>
    private readonly List<int> caps = [];
    private RichTextLabel? commandLineNote;

    /// <summary>
    /// The order matters: settings must be set before the pages read them, and the caller's
    /// selection must be saved before the panel puts its own in place. The slot labels are filled
    /// only after the controls page has made their buttons.
    /// </summary>
    private void Build(RectTransform root)
    {
        settings = GameSettings.Of(Engine);
        callerSelection = Engine.UI.Selected;
        callerFirstSelected = Engine.UI.FirstSelected;

        var canvas = root.SceneObject.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        var scaler = root.SceneObject.AddComponent<CanvasScaler>();
        // Positions and sizes below are in units of this reference canvas, not window pixels.
        scaler.ReferenceResolution = new Vector2(1920f, 1080f);
        scaler.MatchWidthOrHeight = 0.5f;
        group = root.SceneObject.AddComponent<CanvasGroup>();
        root.SceneObject.AddComponent<BackAction>().OnBack.AddListener(OnBack);

        // The dimmed screen catches every pointer, so nothing of the scene below can be reached.
        var dim = root.CreateChild("Dim");
        dim.Stretch();
        dim.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);

        var board = dim.CreateChild("Board");
        board.SizeDelta = new Vector2(BoardWidth, BoardHeight);
        board.SceneObject.AddComponent<Image>().Color = panelColor;

        var title = Place(board, "Title", new Vector2(0f, (BoardHeight / 2f) - 50f), new Vector2(BoardWidth, 70f));
        var titleText = Label(title, "SETTINGS", 52f, TextAnchor.MiddleCenter);
        titleText.FontStyle = FontStyle.Bold;

        // The tabs are centred at 470 - 125 = 345 and reach down to 319. The first row's top is at
        // 290 - 10 + 26 = 306 on the board, so the two don't touch.
        var tabY = (BoardHeight / 2f) - 125f;
        generalTab = TextButton(board, "GeneralTab", "General", new Vector2(-160f, tabY), new Vector2(300f, RowHeight), () => ShowPage(Page.General));
        controlsTab = TextButton(board, "ControlsTab", "Controls", new Vector2(160f, tabY), new Vector2(300f, RowHeight), () => ShowPage(Page.Controls));

        generalPage = Place(board, "GeneralPage", new Vector2(0f, -10f), new Vector2(BoardWidth, 640f));
        controlsPage = Place(board, "ControlsPage", new Vector2(0f, -10f), new Vector2(BoardWidth, 640f));
        BuildGeneralPage(generalPage);
        BuildControlsPage(controlsPage);

        BackButton = TextButton(board, "BackButton", "Back", new Vector2(0f, (-BoardHeight / 2f) + 60f), new Vector2(300f, RowHeight), Close);

        // A finished capture or a reset reaches the labels through this event; the call after it
        // fills them the first time.
        settings.Bindings.Changed += RefreshSlots;
        RefreshSlots();
        ShowPage(Page.General);
        Engine.UI.ForceUpdateCanvases();
        Engine.UI.FirstSelected = MasterSlider;
        // With no highlight shown nothing starts out selected, though FirstSelected still names
        // the master slider.
        Engine.UI.SetSelected(Engine.UI.ShowSelectionHighlight ? MasterSlider : null);
    }

    private void BuildGeneralPage(RectTransform page)
    {
        // The window rows show what the window does this run, the command line's choices included.
        var s = settings!.InForce;
        // The snapshot s only gives the controls their starting values. The handlers work from the
        // settings in force at the time of the click, so one edit doesn't undo an earlier one.
        var row = 0;
        MasterSlider = VolumeRow(page, row++, "Master volume", s.MasterVolume, v => Change(c => c with { MasterVolume = v }));
        MusicSlider = VolumeRow(page, row++, "Music volume", s.MusicVolume, v => Change(c => c with { MusicVolume = v }));
        EffectsSlider = VolumeRow(page, row++, "Effects volume", s.EffectsVolume, v => Change(c => c with { EffectsVolume = v }));

        WindowModeDropdown = DropdownRow(page, row++, "Window", modeNames, (int)s.WindowMode, i => Change(c => c with { WindowMode = (DisplayMode)i }));

        resolutions.AddRange(DesktopSettings.Resolutions);
        // A size outside the standard list, such as that of a window resized by hand, gets its own
        // entry, so that IndexOf below finds it.
        if (!resolutions.Contains((s.WindowWidth, s.WindowHeight)))
        {
            resolutions.Add((s.WindowWidth, s.WindowHeight));
        }

        // The same list object, not a copy: a size that ShowWindowInForce adds later can be picked
        // through ResolutionOptions[i] as well.
        ResolutionOptions = resolutions;
        ResolutionDropdown = DropdownRow(
            page,
            row++,
            "Resolution (windowed)",
            resolutions.Select(SizeName),
            resolutions.IndexOf((s.WindowWidth, s.WindowHeight)),
            i => Change(c => c with { WindowWidth = ResolutionOptions[i].Width, WindowHeight = ResolutionOptions[i].Height }));

        VSyncButton = ToggleRow(page, row++, "Vertical sync", () => settings.InForce.VSync, () => Change(c => c with { VSync = !c.VSync }));

        // A cap of the command line's that the list lacks is shown as one more choice.
        caps.AddRange(DesktopSettings.FrameRateCaps);
        if (!caps.Contains(s.FrameRateCap))
        {
            // Goes in just before the last entry, which stays last. This happens before the
            // dropdown is made, so options and list agree.
            caps.Insert(caps.Count - 1, s.FrameRateCap);
        }

        // Zero reads "Unlimited", DisplayRateCap reads "Display", and any other cap reads as its
        // number. The handler looks the choice up in caps by index and never parses the text.
        FrameRateDropdown = DropdownRow(
            page,
            row++,
            "Frame-rate cap",
            caps.Select(cap => cap switch
            {
                0 => "Unlimited",
                DesktopSettings.DisplayRateCap => "Display",
                _ => cap.ToString(CultureInfo.InvariantCulture),
            }),
            caps.IndexOf(s.FrameRateCap),
            i => Change(c => c with { FrameRateCap = caps[i] }));
        FrameRateCounterButton = ToggleRow(page, row++, "Frame-rate counter", () => settings.InForce.ShowFrameRate, () => Change(c => c with { ShowFrameRate = !c.ShowFrameRate }));
        // The setting says hide and the row says show, so "On" stands for HideTouchControls being
        // false.
        TouchControlsButton = ToggleRow(page, row++, "Touch controls with keys or pad", () => !settings.InForce.HideTouchControls, () => Change(c => c with { HideTouchControls = !c.HideTouchControls }));
        HudDropdown = DropdownRow(page, row++, "HUD", hudNames, (int)s.Hud, i => Change(c => c with { Hud = (HudLayout)i }));

        // Two views, so one button that flips between them and names the one chosen.
        CameraButton = ToggleRow(
            page,
            row++,
            "Camera",
            () => settings.InForce.CameraView == CameraView.Framing,
            () => Change(c => c with { CameraView = c.CameraView == CameraView.Framing ? CameraView.Follow : CameraView.Framing }),
            cameraNames[(int)CameraView.Framing],
            cameraNames[(int)CameraView.Follow]);
        // The last row doesn't advance row, because the note below is placed from it. Row 11 lies
        // at 290 - 605 = -315 and the note at -359, which on the board fits between the row's
        // lower edge at -351 and Back's top at -384. A further row would need a smaller RowPitch
        // or a taller board.
        GraphicsDropdown = DropdownRow(page, row, "Graphics", graphicsNames, (int)s.Graphics, i => Change(c => c with { Graphics = (GraphicsQuality)i }));

        // In the strip between the last row and Back.
        var note = Place(page, "CommandLineNote", new Vector2(0f, RowY(row) - 44f), new Vector2(BoardWidth - 80f, 24f));
        commandLineNote = Label(note, string.Empty, 20f, TextAnchor.MiddleCenter);
        commandLineNote.Color = new Color(1f, 0.85f, 0.4f, 1f);
        // Subscribed only once the dropdowns and their lists are complete, since the handler looks
        // values up in them.
        settings.Changed += ShowWindowInForce;
        RefreshGeneral();
    }

    private static string SizeName((int Width, int Height) size) =>
        string.Create(CultureInfo.InvariantCulture, $"{size.Width} × {size.Height}");

    // The window can change while the screen is open (the full-screen key, a resize by hand).
    private void ShowWindowInForce(DesktopSettings s)
    {
        // Set without notifying: the value comes from the settings, and a notification would send
        // it back through Change.
        WindowModeDropdown?.SetValueWithoutNotify((int)s.WindowMode);
        if (ResolutionDropdown is not null)
        {
            if (!resolutions.Contains((s.WindowWidth, s.WindowHeight)))
            {
                // List and dropdown each grow by one at the end, which keeps their indexes equal.
                resolutions.Add((s.WindowWidth, s.WindowHeight));
                ResolutionDropdown.AddOptions([SizeName((s.WindowWidth, s.WindowHeight))]);
            }

            ResolutionDropdown.SetValueWithoutNotify(resolutions.IndexOf((s.WindowWidth, s.WindowHeight)));
        }

        // IndexOf gives -1 for a cap that isn't in the list, and the dropdown then keeps the
        // choice it shows.
        if (caps.IndexOf(s.FrameRateCap) is var cap and >= 0)
        {
            FrameRateDropdown?.SetValueWithoutNotify(cap);
        }

        RefreshGeneral();
    }

    private void BuildControlsPage(RectTransform page)
    {
        var top = 300f;
        Label(Place(page, "ActionHeader", new Vector2(NameColumnX, top), new Vector2(NameColumnWidth, 40f)), "Action", 24f, TextAnchor.MiddleLeft);
        for (var slot = 0; slot < ControlBindings.SlotCount; slot++)
        {
            Label(Place(page, slotNames[slot], new Vector2(SlotX(slot), top), new Vector2(SlotWidth, 40f)), slotNames[slot], 24f, TextAnchor.MiddleCenter);
        }

        var actions = ControlBindings.Actions;
        var rowHeight = 52f;
        for (var i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            // The first action sits 50 below the headers, at 250, and each one after it 58 lower:
            // 192, 134 and so on.
            var y = top - 50f - (i * (rowHeight + 6f));
            var name = Place(page, action + "Name", new Vector2(NameColumnX, y), new Vector2(NameColumnWidth, rowHeight));
            Label(name, ControlPrompts.ActionName(action), 26f, TextAnchor.MiddleLeft);
            for (var slot = 0; slot < ControlBindings.SlotCount; slot++)
            {
                // The for loop has a single slot variable for all its passes, and a lambda
                // captures the variable itself. Without this copy made in each pass, every button
                // would hand BeginCapture the value slot has after the loop, SlotCount.
                var target = (action, slot);
                var button = TextButton(page, $"{action}Slot{slot}", string.Empty, new Vector2(SlotX(slot), y), new Vector2(SlotWidth - 10f, rowHeight), () => BeginCapture(target.action, target.slot));
                // Finds the child that TextButton names "Label". RefreshGeneral looks it up by the
                // same name, so the name must change in all three places together.
                var label = button.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<RichTextLabel>()!;
                label.FontSize = 26f;
                SlotButtons[(action, slot)] = (button, label);
            }
        }

        // One row pitch below the last action's centre. The note, the status line and the reset
        // button hang from it, so another action pushes all three down by 58.
        var bottom = top - 50f - (actions.Count * (rowHeight + 6f));
        var note = Place(page, "StepNote", new Vector2(0f, bottom + 6f), new Vector2(BoardWidth - 80f, 36f));
        Label(note, "Step: a quick double press of a move key (or two flicks of the left stick). Dash: a quick second press of jump, held.", 22f, TextAnchor.MiddleCenter);

        var status = Place(page, "Status", new Vector2(-170f, bottom - 40f), new Vector2(BoardWidth - 420f, 44f));
        statusText = Label(status, "Click a slot, then press the new control.", 24f, TextAnchor.MiddleLeft);
        statusText.Color = new Color(1f, 0.85f, 0.4f, 1f);
        ResetControlsButton = TextButton(page, "ResetControlsButton", "Reset to defaults", new Vector2((BoardWidth / 2f) - 200f, bottom - 40f), new Vector2(320f, 50f), ResetControls);
    }

    // The action names fill the left of the table, the four slot columns its right.
    private const float NameColumnX = -460f;
    private const float NameColumnWidth = 420f;

    /// <summary>
    /// Column centres are -115, 115, 345 and 575. The last column ends at 690, just inside the
    /// board's edge at 700.
    /// </summary>
    private static float SlotX(int slot) => -115f + (slot * SlotWidth);

    private static float RowY(int row) => 290f - (row * RowPitch);

    private static RectTransform Place(RectTransform parent, string name, Vector2 position, Vector2 size) =>
        ScreenKit.Place(parent, name, position, size);

    // Plain text: an action or key name like "[" must never read as a tag.
    private static RichTextLabel Label(RectTransform rt, string text, float size, TextAnchor alignment)
    {
        var label = ScreenKit.AddLabel(rt, text, size, Color.White, FontStyle.Normal, alignment);
        label.RichText = false;
        return label;
    }

    private static Button TextButton(RectTransform parent, string name, string text, Vector2 position, Vector2 size, Action onClick)
    {
        var rt = Place(parent, name, position, size);
        rt.SceneObject.AddComponent<Image>().Color = rowColor;
        var button = rt.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        var label = rt.CreateChild("Label");
        label.Stretch();
        Label(label, text, FontSize, TextAnchor.MiddleCenter).Wrapping = false;
        return button;
    }

    private static RectTransform RowLabel(RectTransform page, int row, string text)
    {
        var y = RowY(row);
        // The centre is -420 + 60 = -360, so the label runs from -640 to -80, its left edge 60
        // inside the board.
        var label = Place(page, text, new Vector2(-(BoardWidth - LabelWidth) / 2f + 60f, y), new Vector2(LabelWidth, RowHeight));
        Label(label, text, FontSize, TextAnchor.MiddleLeft);
        return label;
    }

    /// <summary>
    /// The centre is 700 - 320 - 60 = 320, so a control of full width runs from 0 to 640, 60 short
    /// of the board's right edge.
    /// </summary>
    private static Vector2 ControlPosition(int row) => new((BoardWidth / 2f) - (ControlWidth / 2f) - 60f, RowY(row));

    private Slider VolumeRow(RectTransform page, int row, string text, int percent, Action<int> onChange)
    {
        RowLabel(page, row, text);
        // Shifted and narrowed to run from 0 to 520, which leaves 540 to 640 for the percentage.
        var rt = Place(page, text + " Slider", ControlPosition(row) - new Vector2(60f, 0f), new Vector2(ControlWidth - 120f, 28f));
        rt.SceneObject.AddComponent<Image>().Color = rowColor;
        var fillArea = rt.CreateChild("Fill");
        fillArea.Stretch();
        fillArea.SceneObject.AddComponent<Image>().Color = activeTabColor;
        var slider = rt.SceneObject.AddComponent<Slider>();
        slider.FillRect = fillArea;
        slider.MinValue = 0f;
        // Twenty steps of 5 percent each. A stored 73 gives 14.6, is rounded to step 15 and shows
        // as 75%; the setting itself stays 73 until the slider is moved.
        slider.MaxValue = 20f;
        slider.WholeNumbers = true;
        slider.SetValueWithoutNotify(MathF.Round(percent / 5f));

        var value = Place(page, text + " Value", ControlPosition(row) + new Vector2((ControlWidth / 2f) - 50f, 0f), new Vector2(100f, RowHeight));
        sliderValues[slider] = Label(value, string.Empty, FontSize, TextAnchor.MiddleRight);
        slider.OnValueChanged.AddListener(v =>
        {
            onChange((int)v * 5);
            RefreshGeneral();
        });
        return slider;
    }

    private Dropdown DropdownRow(RectTransform page, int row, string text, IEnumerable<string> options, int value, Action<int> onChange)
    {
        RowLabel(page, row, text);
        var rt = Place(page, text + " Dropdown", ControlPosition(row), new Vector2(ControlWidth, RowHeight - 6f));
        rt.SceneObject.AddComponent<Image>().Color = rowColor;
        var caption = rt.CreateChild("Caption");
        caption.Stretch();
        caption.OffsetMin = new Vector2(20f, 0f);
        var dropdown = rt.SceneObject.AddComponent<Dropdown>();
        dropdown.CaptionText = Label(caption, string.Empty, FontSize, TextAnchor.MiddleLeft);
        dropdown.ItemFontSize = FontSize;
        dropdown.AddOptions(options);
        // A value that IndexOf didn't find arrives as -1 and shows the first option. The listener
        // is added afterwards, so building the row changes no setting.
        dropdown.SetValueWithoutNotify(Math.Max(0, value));
        dropdown.RefreshShownValue();
        dropdown.OnValueChanged.AddListener(i =>
        {
            onChange(i);
            // A choice here can affect other rows: a new window mode decides whether the
            // resolution can be picked.
            RefreshGeneral();
        });
        return dropdown;
    }

    private Button ToggleRow(RectTransform page, int row, string text, Func<bool> isOn, Action flip, string onText = "On", string offText = "Off")
    {
        RowLabel(page, row, text);
        // The offset puts the 200 wide button at 0 to 200, flush with the left edge of the other
        // controls. Its text starts empty and is filled by RefreshGeneral.
        var button = TextButton(page, text + " Toggle", string.Empty, ControlPosition(row) - new Vector2((ControlWidth / 2f) - 100f, 0f), new Vector2(200f, RowHeight - 6f), () =>
        {
            flip();
            RefreshGeneral();
        });
        toggles.Add((button, isOn, onText, offText));
        return button;
    }

    private readonly List<(Button Button, Func<bool> IsOn, string OnText, string OffText)> toggles = [];

    /// <summary>
    /// Takes the settings in force now, lets the caller derive a changed copy and applies that
    /// whole copy. Does nothing while there are no settings.
    /// </summary>
    private void Change(Func<DesktopSettings, DesktopSettings> change)
    {
        if (settings is not null)
        {
            settings.Apply(change(settings.InForce));
        }
    }

    /// <summary>
    /// Can run any number of times, since it only rewrites texts and the resolution's Interactable
    /// flag and changes no setting.
    /// </summary>
    private void RefreshGeneral()
    {
        foreach (var (slider, label) in sliderValues)
        {
            label.Text = string.Create(CultureInfo.InvariantCulture, $"{(int)slider.Value * 5}%");
        }

        foreach (var (button, isOn, onText, offText) in toggles)
        {
            var label = button.SceneObject.Transform.Find("Label")?.SceneObject.GetComponent<RichTextLabel>();
            if (label is not null)
            {
                // Asks the settings instead of tracking clicks, so the text shows what is in force
                // after the flip.
                label.Text = isOn() ? onText : offText;
            }
        }

        if (ResolutionDropdown is not null && settings is not null)
        {
            // The size applies only to a windowed display, so the dropdown is locked in the other
            // modes.
            ResolutionDropdown.Interactable = settings.InForce.WindowMode == DisplayMode.Windowed;
        }

        if (commandLineNote is not null && settings is not null)
        {
            var names = settings.Overrides.Names();
            commandLineNote.Text = names.Count == 0
                ? string.Empty
                : "Set by the command line for this run, not stored: " + string.Join(", ", names) + ". A change here is stored.";
        }
    }

    private void RefreshSlots()
    {
        if (settings is null)
        {
            return;
        }

        foreach (var ((action, slot), (_, label)) in SlotButtons)
        {
            // A slot with nothing bound shows "-".
            label.Text = settings.Bindings.Get(action, slot) is { } b ? ShortName(b) : "-";
        }
    }

    // The slot's column already says whether it is a gamepad control: "Right bumper", "Right mouse".
    private static string ShortName(ControlBinding binding)
    {
        // Cuts the prefix, then the suffix, then raises the first letter: "Gamepad right bumper"
        // becomes "Right bumper", and "right mouse button" becomes "Right mouse". At least one
        // character must be left after the cuts, because name[0] is read.
        var name = binding.DisplayName;
        if (name.StartsWith("Gamepad ", StringComparison.Ordinal))
        {
            name = name["Gamepad ".Length..];
        }

        if (name.EndsWith(" button", StringComparison.Ordinal))
        {
            name = name[..^" button".Length];
        }

        return char.ToUpperInvariant(name[0]) + name[1..];
    }
}
