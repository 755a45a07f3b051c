using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;

namespace Bramlot.Engine.UI;

/// <summary>
/// A drop-down list: shows the chosen option in <see cref="CaptionText"/>; a click (or Enter / A)
/// opens the options in a list drawn over everything, which closes when an option is chosen,
/// on a click outside it, or on Escape / B.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>Sorting order of the open list: above every screen of the game.</summary>
    public const int ListSortingOrder = 30000;

    private int value;
    private SceneObject? listRoot;

    /// <summary>One option: a text and an optional picture.</summary>
    public sealed record OptionData(string Text, Sprite? Image = null);

    /// <summary>The options, in order.</summary>
    public List<OptionData> Options { get; } = [];

    /// <summary>Raised with the new index whenever the choice changes, except through <see cref="SetValueWithoutNotify"/>.</summary>
    public UIEvent<int> OnValueChanged { get; } = new();

    /// <summary>The label showing the chosen option.</summary>
    public TextGraphic? CaptionText { get; set; }

    /// <summary>The image showing the chosen option's picture.</summary>
    public Image? CaptionImage { get; set; }

    /// <summary>Height of one row of the open list in canvas units; 0 takes the drop-down's own height.</summary>
    public float ItemHeight { get; set; }

    /// <summary>Font size of the rows; 0 takes the caption's.</summary>
    public float ItemFontSize { get; set; }

    /// <summary>Background of the open list.</summary>
    public Color ListBackgroundColor { get; set; } = new(0.12f, 0.12f, 0.14f, 0.97f);

    /// <summary>Background of a row.</summary>
    public Color ItemColor { get; set; } = new(0.22f, 0.22f, 0.26f, 1f);

    /// <summary>Background of the chosen row.</summary>
    public Color ChosenItemColor { get; set; } = new(0.25f, 0.45f, 0.75f, 1f);

    /// <summary>Text colour of the rows.</summary>
    public Color ItemTextColor { get; set; } = Color.White;

    /// <summary>True while the list is open.</summary>
    public bool IsExpanded => listRoot is { IsAlive: true };

    /// <summary>The chosen index, clamped to the options (0 when there are none).</summary>
    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>Chooses an option without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(int index) => Set(index, notify: false);

    /// <summary>Adds options with these texts.</summary>
    public void AddOptions(IEnumerable<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        foreach (var t in texts)
        {
            Options.Add(new OptionData(t));
        }

        RefreshShownValue();
    }

    /// <summary>Adds options.</summary>
    public void AddOptions(IEnumerable<OptionData> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Options.AddRange(options);
        RefreshShownValue();
    }

    /// <summary>Removes every option.</summary>
    public void ClearOptions()
    {
        Options.Clear();
        value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option in the caption.</summary>
    public void RefreshShownValue()
    {
        var option = value >= 0 && value < Options.Count ? Options[value] : null;
        if (CaptionText is { IsAlive: true } caption)
        {
            caption.Text = option?.Text ?? string.Empty;
        }

        if (CaptionImage is { IsAlive: true } image)
        {
            image.Sprite = option?.Image;
            image.Enabled = option?.Image is not null;
        }
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            Show();
        }
    }

    /// <inheritdoc />
    public void OnSubmit()
    {
        if (IsInteractable())
        {
            Show();
        }
    }

    /// <inheritdoc />
    public void OnCancel() => Hide();

    /// <summary>Opens the list over everything: a full-screen catcher that closes it, and one row per option.</summary>
    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled || Options.Count == 0)
        {
            return;
        }

        var own = RectTransform.RootCanvas;
        if (own is null)
        {
            return;
        }

        var keyboard = UI.ShowSelectionHighlight;
        var screen = RectTransform.GetScreenRect();
        var scale = own.ScaleFactor;

        var root = Engine.CreateObject(Name + " List");
        listRoot = root;
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = ListSortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.UIScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        scaler.ScaleFactor = scale;
        root.AddComponent<DropdownList>().Owner = this;

        // A transparent catcher over the whole screen: a click outside the rows closes the list.
        var blocker = RectTransform.Create(Engine, "Blocker", root.Transform);
        blocker.Stretch();
        blocker.SceneObject.AddComponent<Image>().Color = Color.Clear;
        var blockerButton = blocker.SceneObject.AddComponent<Button>();
        blockerButton.TransitionMode = Transition.None;
        blockerButton.Navigation = NavigationMode.None;
        blockerButton.OnClick.AddListener(Hide);

        var rowHeight = ItemHeight > 0f ? ItemHeight : MathF.Max(1f, screen.Height / scale);
        var width = screen.Width / scale;
        var listHeight = rowHeight * Options.Count;
        var screenHeight = own.ScreenHeight / scale;
        var left = screen.X / scale;
        var below = screenHeight - (screen.YMax / scale);
        var list = RectTransform.Create(Engine, "Options", root.Transform);
        list.AnchorMin = list.AnchorMax = Vector2.Zero;
        if (below - listHeight >= 0f || below >= screenHeight * 0.5f)
        {
            list.Pivot = new Vector2(0f, 1f);
            list.AnchoredPosition = new Vector2(left, below);
        }
        else
        {
            list.Pivot = Vector2.Zero;
            list.AnchoredPosition = new Vector2(left, screenHeight - (screen.Y / scale));
        }

        list.SizeDelta = new Vector2(width, listHeight);
        list.SceneObject.AddComponent<Image>().Color = ListBackgroundColor;

        var fontSize = ItemFontSize > 0f ? ItemFontSize : CaptionText?.FontSize ?? 24f;
        Button? chosen = null;
        for (var i = 0; i < Options.Count; i++)
        {
            var row = list.CreateChild("Item " + i + ": " + Options[i].Text);
            row.AnchorMin = new Vector2(0f, 1f);
            row.AnchorMax = new Vector2(1f, 1f);
            row.Pivot = new Vector2(0.5f, 1f);
            row.AnchoredPosition = new Vector2(0f, -rowHeight * i);
            row.SizeDelta = new Vector2(0f, rowHeight);
            row.SceneObject.AddComponent<Image>().Color = i == value ? ChosenItemColor : ItemColor;
            var button = row.SceneObject.AddComponent<Button>();
            button.Colors = Colors;
            var index = i;
            button.OnClick.AddListener(() => Choose(index));

            var label = row.CreateChild("Item Label");
            label.Stretch();
            label.OffsetMin = new Vector2(12f, 0f);
            label.OffsetMax = new Vector2(-12f, 0f);
            var text = label.SceneObject.AddComponent<RichTextLabel>();
            text.RichText = false;
            text.Text = Options[i].Text;
            text.FontSize = fontSize;
            text.Color = ItemTextColor;
            text.Alignment = TextAnchor.MiddleLeft;
            text.Wrapping = false;
            text.RaycastTarget = false;
            if (i == value)
            {
                chosen = button;
            }
        }

        UI.ForceUpdateCanvases();
        if (keyboard && chosen is not null)
        {
            UI.SetSelected(chosen);
        }
    }

    /// <summary>Closes the list; the selection comes back to the drop-down.</summary>
    public void Hide()
    {
        if (listRoot is not { IsAlive: true } root)
        {
            listRoot = null;
            return;
        }

        listRoot = null;
        var selectedInList = UI.Selected is { IsAlive: true } s && s.Transform.IsChildOf(root.Transform);
        Engine.Destroy(root);
        if (selectedInList && IsAlive && IsActiveAndEnabled)
        {
            UI.SetSelected(this);
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    /// <inheritdoc />
    protected internal override void OnDestroy()
    {
        Hide();
        base.OnDestroy();
    }

    private void Choose(int index)
    {
        Hide();
        Value = index;
    }

    private void Set(int index, bool notify)
    {
        var clamped = Options.Count == 0 ? 0 : Math.Clamp(index, 0, Options.Count - 1);
        var changed = clamped != value;
        value = clamped;
        RefreshShownValue();
        if (changed && notify)
        {
            OnValueChanged.Invoke(clamped);
        }
    }
}
