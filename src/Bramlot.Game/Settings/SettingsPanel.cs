using System.Globalization;
using Bramlot.Engine.Core;
using Bramlot.Engine.Input;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.UI;
using Bramlot.Game.Input;

namespace Bramlot.Game.Settings;

/// <summary>
/// The settings screen, an overlay any scene can open over itself (<see cref="Open"/>) and that
/// closes back to it: the "General" page with the volumes, the window, vsync, the frame-rate cap
/// and counter, the touch controls and the HUD's layout; the "Controls" page with every action's keys and
/// gamepad buttons, remapped by clicking a slot and pressing the new control. Every change is
/// applied and stored at once. Mouse, keyboard and gamepad all work it; Escape or B closes it.
/// </summary>
public sealed partial class SettingsPanel : Component
{
    /// <summary>The overlay's canvas order: above every scene's screens, below an open drop-down list.</summary>
    public const int SortingOrder = 20000;

    /// <summary>The object's name.</summary>
    public const string ObjectName = "SettingsPanel";

    /// <summary>Real seconds a "press a key" prompt waits before it gives up, unless a panel is told otherwise.</summary>
    public const float DefaultCaptureTimeout = 5f;

    /// <summary>Real seconds a "press a key" prompt waits before it gives up.</summary>
    public float captureTimeout = DefaultCaptureTimeout;

    private static readonly Color panelColor = new(0.08f, 0.09f, 0.12f, 0.97f);
    private static readonly Color rowColor = new(0.2f, 0.22f, 0.28f, 1f);
    private static readonly Color activeTabColor = new(0.25f, 0.45f, 0.75f, 1f);

    private GameSettings? settings;
    private CanvasGroup? group;
    private RectTransform? generalPage;
    private RectTransform? controlsPage;
    private Button? generalTab;
    private Button? controlsTab;
    private RichTextLabel? statusText;
    private Selectable? callerSelection;
    private Selectable? callerFirstSelected;
    private Selectable? captureOrigin;
    private long captureFrame;
    private float captureStart;
    private bool rightTriggerHeld;
    private bool closed;

    /// <summary>Raised once when the panel closes.</summary>
    public event Action? Closed;

    /// <summary>The two pages.</summary>
    public enum Page
    {
        /// <summary>Sound, window and screen.</summary>
        General,

        /// <summary>Keys and gamepad buttons.</summary>
        Controls,
    }

    /// <summary>The page shown.</summary>
    public Page CurrentPage { get; private set; }

    /// <summary>The slot waiting for a key or button, or null.</summary>
    public (ControlAction Action, int Slot)? Capturing { get; private set; }

    /// <summary>The line under the controls table: the prompt, a swap or a refused key.</summary>
    public string Status => statusText?.Text ?? string.Empty;

    /// <summary>The master, music and effects volume sliders (0 to 20, steps of 5 %).</summary>
    public Slider? MasterSlider { get; private set; }

    /// <inheritdoc cref="MasterSlider"/>
    public Slider? MusicSlider { get; private set; }

    /// <inheritdoc cref="MasterSlider"/>
    public Slider? EffectsSlider { get; private set; }

    /// <summary>Windowed, borderless, full screen.</summary>
    public Dropdown? WindowModeDropdown { get; private set; }

    /// <summary>The windowed sizes of <see cref="ResolutionOptions"/>.</summary>
    public Dropdown? ResolutionDropdown { get; private set; }

    /// <summary>The caps of <see cref="DesktopSettings.FrameRateCaps"/>.</summary>
    public Dropdown? FrameRateDropdown { get; private set; }

    /// <summary>The HUD's layouts, <see cref="HudLayout"/> in order.</summary>
    public Dropdown? HudDropdown { get; private set; }
    /// <summary>The battle's camera: flips between the framing view and the main camera following the player (<see cref="CameraView"/>).</summary>
    public Button? CameraButton { get; private set; }
    /// <summary>Graphics High or Low (<see cref="GraphicsQuality"/>).</summary>
    public Dropdown? GraphicsDropdown { get; private set; }

    /// <summary>The on/off buttons.</summary>
    public Button? VSyncButton { get; private set; }

    /// <inheritdoc cref="VSyncButton"/>
    public Button? FrameRateCounterButton { get; private set; }

    /// <inheritdoc cref="VSyncButton"/>
    public Button? TouchControlsButton { get; private set; }

    /// <summary>Puts every control back to the game's own.</summary>
    public Button? ResetControlsButton { get; private set; }

    /// <summary>Closes the panel.</summary>
    public Button? BackButton { get; private set; }

    /// <summary>The windowed sizes offered: the usual ones and the stored one if it is another.</summary>
    public IReadOnlyList<(int Width, int Height)> ResolutionOptions { get; private set; } = [];

    private Dictionary<(ControlAction, int), (Button Button, RichTextLabel Label)> SlotButtons { get; } = [];

    /// <summary>True while a settings panel is open in <paramref name="engine"/>.</summary>
    public static bool IsOpen(GameEngine engine) => Find(engine) is not null;

    /// <summary>The open panel of <paramref name="engine"/>, or null.</summary>
    public static SettingsPanel? Find(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var panel = engine.Singletons.Get<GameSettings>()?.OpenPanel;
        return panel is { IsDestroyed: false, closed: false } ? panel : null;
    }

    /// <summary>
    /// Opens the panel over the current scene (or returns the one already open). It is destroyed
    /// with the scene; <paramref name="onClosed"/> runs when the player closes it.
    /// </summary>
    public static SettingsPanel Open(GameEngine engine, Action? onClosed = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var panel = Find(engine);
        if (panel is null)
        {
            var root = RectTransform.Create(engine, ObjectName);
            panel = root.SceneObject.AddComponent<SettingsPanel>();
            panel.Build(root);
            GameSettings.Of(engine).OpenPanel = panel;
        }

        if (onClosed is not null)
        {
            panel.Closed += onClosed;
        }

        return panel;
    }

    /// <summary>The button of an action's slot on the controls page.</summary>
    public Button SlotButton(ControlAction action, int slot) => SlotButtons[(action, slot)].Button;

    /// <summary>What an action's slot button reads.</summary>
    public string SlotText(ControlAction action, int slot) => SlotButtons[(action, slot)].Label.Text;

    /// <summary>Shows a page.</summary>
    public void ShowPage(Page page)
    {
        CancelCapture();
        CurrentPage = page;
        generalPage?.SceneObject.SetActive(page == Page.General);
        controlsPage?.SceneObject.SetActive(page == Page.Controls);
        Paint(generalTab, page == Page.General ? activeTabColor : rowColor);
        Paint(controlsTab, page == Page.Controls ? activeTabColor : rowColor);
    }

    /// <summary>Waits for the next key or mouse button (key slots) or gamepad button (pad slots) for a slot.</summary>
    public void BeginCapture(ControlAction action, int slot)
    {
        if (closed)
        {
            return;
        }

        captureOrigin = SlotButtons.TryGetValue((action, slot), out var entry) ? entry.Button : null;
        Capturing = (action, slot);
        captureFrame = Time.FrameCount;
        captureStart = Time.RealTime;
        if (group is not null)
        {
            // Nothing on the panel answers while it listens, so the key pressed is only bound.
            group.Interactable = false;
        }

        SetStatus(Prompt(action, slot, captureTimeout));
        if (entry.Button is not null)
        {
            entry.Label.Text = "...";
            Paint(entry.Button, activeTabColor);
        }
    }

    /// <summary>Stops waiting for a key without changing anything.</summary>
    public void CancelCapture()
    {
        if (Capturing is null)
        {
            return;
        }

        EndCapture();
        SetStatus("Nothing changed.");
    }

    /// <summary>Puts every control back to the game's own.</summary>
    public void ResetControls()
    {
        CancelCapture();
        settings?.Bindings.ResetToDefaults();
        SetStatus("Every control is back to the game's own.");
    }

    /// <summary>Closes the panel, saves the settings and gives the screen back to the scene under it.</summary>
    public void Close()
    {
        if (closed)
        {
            return;
        }

        closed = true;
        Capturing = null;
        Engine.Settings.Save();
        Engine.Destroy(SceneObject);
        Engine.UI.FirstSelected = callerFirstSelected;
        Engine.UI.SetSelected(callerSelection is { IsAlive: true } ? callerSelection : null);
        var handlers = Closed;
        Closed = null;
        handlers?.Invoke();
    }

    protected override void Tick()
    {
        if (Capturing is not { } target || closed)
        {
            return;
        }

        var input = Engine.Input;
        var bindings = settings!.Bindings;
        var triggerHeld = TriggerHeld(input, bindings.triggerThreshold);
        var wasHeld = rightTriggerHeld;
        rightTriggerHeld = triggerHeld;

        // The click or Enter that asked for the prompt is not the key to bind.
        if (Time.FrameCount == captureFrame)
        {
            return;
        }

        var left = captureTimeout - (Time.RealTime - captureStart);
        if (left <= 0f)
        {
            CancelCapture();
            return;
        }

        var pressed = ControlBindings.IsPadSlot(target.Slot)
            ? InputScan.PadPressed(input, target.Action, bindings.triggerThreshold, wasHeld)
            : InputScan.KeyOrMousePressed(input, target.Action);
        if (pressed is not { } binding)
        {
            SetStatus(Prompt(target.Action, target.Slot, left));
            return;
        }

        if (Refusal(binding) is { } refusal)
        {
            SetStatus(refusal + " " + Prompt(target.Action, target.Slot, left));
            return;
        }

        EndCapture();
        var swapped = bindings.Rebind(target.Action, target.Slot, binding);
        SetStatus(swapped is { } other && other.Action != target.Action
            ? $"{binding.DisplayName} now does {ControlPrompts.ActionName(target.Action)}; {ControlPrompts.ActionName(other.Action)} took the old control."
            : $"{binding.DisplayName} now does {ControlPrompts.ActionName(target.Action)}.");
    }

    protected override void OnDestroy()
    {
        if (settings is not null)
        {
            settings.Bindings.Changed -= RefreshSlots;
            settings.Changed -= ShowWindowInForce;
        }
    }

    private static string Prompt(ControlAction action, int slot, float secondsLeft) =>
        string.Create(CultureInfo.InvariantCulture, $"Press {(ControlBindings.IsPadSlot(slot) ? "a gamepad button" : "a key or mouse button")} for {ControlPrompts.ActionName(action)} ({MathF.Ceiling(secondsLeft):0})");

    // F11 and F12 belong to the window (full screen, screenshot) and the left button is the finger on the touch controls.
    private static string? Refusal(ControlBinding binding) => binding.Source switch
    {
        ControlBinding.Device.Keyboard when binding.Code == (int)Key.F11 => "F11 is kept for full screen.",
        ControlBinding.Device.Keyboard when binding.Code == (int)Key.F12 => "F12 is kept for screenshots.",
        ControlBinding.Device.Mouse when binding.Code == (int)MouseButton.Left => "The left mouse button works the on-screen controls.",
        _ => null,
    };

    private static bool TriggerHeld(InputState input, float threshold)
    {
        for (var i = 0; i < InputState.MaxGamepads; i++)
        {
            var pad = input.Gamepad(i);
            if (pad.IsConnected && pad.RightTrigger > threshold)
            {
                return true;
            }
        }

        return false;
    }

    private static void Paint(Button? button, Color color)
    {
        if (button?.SceneObject.GetComponent<Image>() is { } image)
        {
            image.Color = color;
        }
    }

    private void EndCapture()
    {
        Capturing = null;
        Paint(captureOrigin as Button, rowColor);
        RefreshSlots();
        if (group is not null)
        {
            group.Interactable = true;
        }

        if (captureOrigin is { IsAlive: true } && Engine.UI.ShowSelectionHighlight)
        {
            Engine.UI.SetSelected(captureOrigin);
        }
    }

    private void SetStatus(string text)
    {
        if (statusText is not null)
        {
            statusText.Text = text;
        }
    }

    private void OnBack()
    {
        // Escape is a key like any other while a slot listens; the prompt gives up by itself.
        if (Capturing is null)
        {
            Close();
        }
    }
}
