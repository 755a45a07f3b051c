using System.Globalization;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.UI;
using Bramlot.Game.Gear;

namespace Bramlot.Game.SpareParts;

/// <summary>
/// Beam ammunition written on the beam button itself ("Beam: 8/8"), or the reload progress for
/// a Gear that reloads its magazine, with the button usable only while shots are left and no
/// reload runs. A click fires the Gear's beam.
/// A spare part, placed in no scene: on the battle's beam button <see cref="UI.BeamButtonController"/>
/// does its job (the click, and the button usable only while shots are left), and
/// <see cref="UI.Hud.BeamAmmoDisplay"/> writes the count over the button; the Gear never reloads.
/// </summary>
public sealed class BeamAmmoController : Component
{
    public Button? beamButton;
    public RichTextLabel? ammoText;
    public PlainText? ammoTextLegacy;
    public GearController? targetGear;
    public Color normalColor = new(1f, 1f, 1f, 1f);
    public Color emptyColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Color reloadingColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    public Image? buttonImage;
    public bool wasReloading;

    private GearController? subscribedGear;
    private int shownPercent = -1;

    /// <summary>Shows <paramref name="currentAmmo"/> of <paramref name="maxAmmo"/>, unless a reload is showing.</summary>
    public void UpdateAmmoDisplay(int currentAmmo, int maxAmmo)
    {
        if (Gear is { } gear && gear.IsReloading())
        {
            Log.Debug(nameof(BeamAmmoController), string.Format(CultureInfo.InvariantCulture, "Skipping ammo display update (reloading): {0}", true));
            ApplyButtonState();
            return;
        }

        if (Label is { } label)
        {
            label.Text = string.Format(CultureInfo.InvariantCulture, "Beam: {0}/{1}", currentAmmo, maxAmmo);
            shownPercent = -1;
            Log.Debug(nameof(BeamAmmoController), string.Format(CultureInfo.InvariantCulture, "Ammo display updated: {0}/{1}", currentAmmo, maxAmmo));
        }
        else
        {
            Log.Warning(nameof(BeamAmmoController), "No text component found to update ammo display!");
        }

        ApplyButtonState();
    }

    /// <summary>Shows another Gear's ammunition from now on (null: none).</summary>
    public void SetTargetGear(GearController? gear)
    {
        Unsubscribe();
        targetGear = gear;
        Subscribe();
        Repaint();
    }

    /// <summary>Looks the labels up again among the children and repaints.</summary>
    public void RefreshTextComponents()
    {
        ammoText = GetComponentInChildren<RichTextLabel>(includeInactive: true);
        ammoTextLegacy = ammoText is null ? GetComponentInChildren<PlainText>(includeInactive: true) : null;
        PrepareLabel();
        LogFound();
        if (Gear is not null)
        {
            Repaint();
        }
    }

    protected override void Start()
    {
        beamButton ??= GetComponent<Button>();
        if (beamButton is not null)
        {
            buttonImage = beamButton.GetComponent<Image>();
            beamButton.OnClick.RemoveListener(OnClick);
            beamButton.OnClick.AddListener(OnClick);
        }

        if (ammoText is null && ammoTextLegacy is null)
        {
            ammoText = GetComponentInChildren<RichTextLabel>(includeInactive: true);
            if (ammoText is null)
            {
                ammoTextLegacy = GetComponentInChildren<PlainText>(includeInactive: true);
                if (ammoTextLegacy is not null)
                {
                    Log.Warning(nameof(BeamAmmoController), "Using the plain UI text for the ammo display instead of the preferred rich text label");
                }
            }
        }

        PrepareLabel();
        Subscribe();
        LogFound();
        Repaint();
    }

    protected override void Tick()
    {
        if (Gear is not { } gear)
        {
            return;
        }

        var reloading = gear.IsReloading();
        if (reloading != wasReloading)
        {
            wasReloading = reloading;
            ApplyButtonState();
        }

        if (reloading && Label is { } label)
        {
            // Written only when the shown percentage changes.
            var percent = (int)MathF.Round(gear.GetReloadProgress() * 100f);
            if (percent != shownPercent)
            {
                shownPercent = percent;
                label.Text = string.Format(CultureInfo.InvariantCulture, "Reloading... {0:F0}%", gear.GetReloadProgress() * 100f);
            }
        }
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        beamButton?.OnClick.RemoveListener(OnClick);
    }

    // A Gear whose object has been destroyed counts as absent.
    private GearController? Gear => targetGear is { IsAlive: true } gear ? gear : null;

    private TextGraphic? Label => ammoText is not null ? ammoText : ammoTextLegacy;

    private void OnClick() => Gear?.FireBeam();

    private void ApplyButtonState()
    {
        if (beamButton is null || Gear is not { } gear)
        {
            return;
        }

        var reloading = gear.IsReloading();
        var ammo = gear.GetCurrentBeamAmmo();
        beamButton.Interactable = !reloading && ammo > 0;
        var color = reloading ? reloadingColor : ammo <= 0 ? emptyColor : normalColor;
        if (buttonImage is not null)
        {
            buttonImage.Color = color;
        }

        if (Label is { } label)
        {
            label.Color = color;
        }
    }

    private void PrepareLabel()
    {
        if (Label is { } label)
        {
            label.RaycastTarget = false;
        }
    }

    private void LogFound() => Log.Info(nameof(BeamAmmoController), string.Format(
        CultureInfo.InvariantCulture,
        "Found - button: {0}, rich text: {1}, plain text: {2}, gear: {3}",
        beamButton is not null,
        ammoText is not null,
        ammoTextLegacy is not null,
        Gear is not null));

    private void Subscribe()
    {
        if (Gear is { } gear && subscribedGear is null)
        {
            gear.OnBeamAmmoChanged += UpdateAmmoDisplay;
            subscribedGear = gear;
        }
    }

    private void Unsubscribe()
    {
        if (subscribedGear is not null)
        {
            subscribedGear.OnBeamAmmoChanged -= UpdateAmmoDisplay;
            subscribedGear = null;
        }
    }

    private void Repaint()
    {
        if (Gear is { } gear)
        {
            UpdateAmmoDisplay(gear.GetCurrentBeamAmmo(), gear.GetMaxBeamAmmo());
        }
        else
        {
            UpdateAmmoDisplay(0, 5);
        }
    }
}
