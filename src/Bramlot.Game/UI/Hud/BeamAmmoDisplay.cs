/*
 * Paints one Gear's shot count on a label, driven by the Gear's OnBeamAmmoChanged event with no
 * per-frame work. Start finds the label, subscribes and paints the current count; SetTargetGear
 * subscribes and paints for another Gear after letting go of the old one. UpdateAmmoDisplay
 * remembers what it last wrote and takes labelled texts from LabelledText's cache, so a changed
 * public field such as labelText shows only at the next update.
 */
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.UI;
using Bramlot.Game.Gear;

namespace Bramlot.Game.UI.Hud;

/// <summary>A Gear's beam ammunition as a label ("BEAM: 8"): white, yellow when two or fewer shots are left, red when empty.</summary>
public sealed class BeamAmmoDisplay : Component
{
    public RichTextLabel? ammoText;
    public PlainText? ammoTextLegacy;
    public GearController? targetGear;
    public Color normalColor = new(1f, 1f, 1f, 1f);
    public Color lowAmmoColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public Color emptyColor = new(1f, 0f, 0f, 1f);
    public int lowAmmoThreshold = 2;
    public bool showLabel = true;
    public string labelText = "BEAM";

    private GearController? subscribedGear;
    /// <summary>
    /// int.MinValue stands for nothing shown yet, so that the first count, even 0, is written.
    /// </summary>
    private int shownAmmo = int.MinValue;
    private string shownLabel = string.Empty;
    private bool shownWithLabel;

    // The labelled texts made so far, by shot count, for the label they were made with: a shot
    // and its recharge show the same few texts over and over.
    private readonly Dictionary<int, string> labelledTexts = [];
    private string labelledFor = string.Empty;

    /// <summary>Shows <paramref name="currentAmmo"/>; the maximum does not show.</summary>
    public void UpdateAmmoDisplay(int currentAmmo, int maxAmmo)
    {
        var label = Label;
        // Leaves before the shown values are recorded, so the text is still written once a label
        // exists.
        if (label is null)
        {
            return;
        }

        // With the threshold at 2, 3 shots give normalColor, 2 and 1 give lowAmmoColor, and 0 or
        // less gives emptyColor.
        var color = currentAmmo <= 0 ? emptyColor : currentAmmo <= lowAmmoThreshold ? lowAmmoColor : normalColor;
        // labelText is compared by reference: an equal string in another object only causes a
        // rewrite of the same text. The colour is set outside this test, so it follows changed
        // colours or a changed threshold even at the same count.
        if (currentAmmo != shownAmmo || showLabel != shownWithLabel || !ReferenceEquals(labelText, shownLabel))
        {
            shownAmmo = currentAmmo;
            shownWithLabel = showLabel;
            shownLabel = labelText;
            label.Text = showLabel ? LabelledText(currentAmmo) : HudText.Number(currentAmmo);
        }

        label.Color = color;
    }

    /// <summary>Shows another Gear's ammunition from now on (null: none).</summary>
    public void SetTargetGear(GearController? gear)
    {
        Unsubscribe();
        targetGear = gear;
        Subscribe();
        Repaint();
    }

    protected override void Start()
    {
        if (ammoText is null && ammoTextLegacy is null)
        {
            ammoText = GetComponent<RichTextLabel>();
            if (ammoText is null)
            {
                ammoTextLegacy = GetComponent<PlainText>();
            }
        }

        if (Label is { } label)
        {
            label.RaycastTarget = false;
        }
        Subscribe();
        Repaint();
    }

    protected override void OnDestroy() => Unsubscribe();

    private TextGraphic? Label => ammoText is not null ? ammoText : ammoTextLegacy;

    private string LabelledText(int ammo)
    {
        // The cached texts carry the old prefix; without clearing, a changed labelText would still
        // show "BEAM: 8" for 8 shots.
        if (!ReferenceEquals(labelledFor, labelText))
        {
            labelledTexts.Clear();
            labelledFor = labelText;
        }

        if (!labelledTexts.TryGetValue(ammo, out var text))
        {
            text = labelText + ": " + HudText.Number(ammo);
            labelledTexts[ammo] = text;
        }

        return text;
    }

    private void Subscribe()
    {
        if (targetGear is { IsAlive: true } gear && subscribedGear is null)
        {
            gear.OnBeamAmmoChanged += UpdateAmmoDisplay;
            subscribedGear = gear;
        }
    }

    private void Unsubscribe()
    {
        // Uses the remembered Gear, since targetGear may have been reassigned.
        if (subscribedGear is not null)
        {
            subscribedGear.OnBeamAmmoChanged -= UpdateAmmoDisplay;
            subscribedGear = null;
        }
    }

    private void Repaint()
    {
        if (targetGear is { IsAlive: true } gear)
        {
            UpdateAmmoDisplay(gear.GetCurrentBeamAmmo(), gear.GetMaxBeamAmmo());
        }
        else
        {
            // Without a living Gear the label shows 0 in emptyColor.
            UpdateAmmoDisplay(0, 8);
        }
    }
}
