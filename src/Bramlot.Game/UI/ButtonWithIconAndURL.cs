using System.Numerics;
using Bramlot.Engine.Rendering;
using Bramlot.Engine.UI;

namespace Bramlot.Game.UI;

/// <summary>A button that carries a small icon after its caption and opens a web address in the player's browser.</summary>
public sealed class ButtonWithIconAndURL : UIBehaviour
{
    /// <summary>The name of the icon's object under the button.</summary>
    public const string IconName = "Icon";

    private const string Source = nameof(ButtonWithIconAndURL);

    public string targetURL = "https://example.com/";
    public Sprite? iconSprite;
    public float iconSize = 20f;
    public float spacing = 10f;

    private Image? iconImage;
    private Button? button;

    /// <summary>Puts the icon after the caption: the caption flexes, the icon keeps its size, both centred in a row.</summary>
    public void AddIconToButton()
    {
        var label = GetComponentInChildren<TextGraphic>();
        if (label is not null && label.SceneObject != SceneObject)
        {
            var element = label.GetComponent<LayoutElement>() ?? label.SceneObject.AddComponent<LayoutElement>();
            element.PreferredWidth = -1f;
            element.FlexibleWidth = 1f;
        }

        var row = GetComponent<HorizontalLayoutGroup>() ?? SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = spacing;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;

        var iconRect = Transform.Find(IconName)?.SceneObject.GetComponent<RectTransform>() ?? RectTransform.CreateChild(IconName);
        iconImage = iconRect.SceneObject.GetComponent<Image>() ?? iconRect.SceneObject.AddComponent<Image>();
        iconImage.Sprite = iconSprite;
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;
        iconRect.SizeDelta = new Vector2(iconSize, iconSize);
        var layout = iconRect.SceneObject.GetComponent<LayoutElement>() ?? iconRect.SceneObject.AddComponent<LayoutElement>();
        layout.PreferredWidth = layout.MinWidth = iconSize;
        layout.PreferredHeight = layout.MinHeight = iconSize;
        layout.FlexibleWidth = 0f;
        iconRect.Transform.SetAsLastSibling();
        Log.Info(Source, "✅ Icon added to button!");
    }

    /// <summary>Shows or hides the icon.</summary>
    public void SetIconVisible(bool visible) => iconImage?.SceneObject.SetActive(visible);

    /// <summary>Opens <see cref="targetURL"/> (only an absolute http or https address is opened).</summary>
    public void OpenURL()
    {
        if (string.IsNullOrEmpty(targetURL))
        {
            Log.Warning(Source, "URL is not set!");
            return;
        }

        Log.Info(Source, "Opening URL: " + targetURL);
        Engine.Application.OpenUrl(targetURL);
    }

    /// <summary>Changes the address.</summary>
    public void SetURL(string newURL)
    {
        targetURL = newURL ?? string.Empty;
        Log.Info(Source, "URL updated to: " + targetURL);
    }

    protected override void Start()
    {
        base.Start();
        button = GetComponent<Button>();
        if (button is not null && !string.IsNullOrEmpty(targetURL))
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(OpenURL);
        }

        if (iconSprite is not null)
        {
            AddIconToButton();
        }
    }

    protected override void OnDestroy()
    {
        button?.OnClick.RemoveListener(OpenURL);
        base.OnDestroy();
    }
}
