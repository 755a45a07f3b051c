using Bramlot.Engine.Mathematics;
using Bramlot.Engine.UI;
using Bramlot.Game.Gear;

namespace Bramlot.Game.UI;

/// <summary>
/// The saber button: a click starts a saber strike, and the button cannot be used (and looks
/// grey) while the Gear's boost gauge is below <see cref="MinimumBoost"/>.
/// </summary>
public sealed class SaberButtonController : GearButtonController
{
    /// <summary>The boost a strike needs for the button to be usable.</summary>
    public const float MinimumBoost = 15f;

    public Button? saberButton;

    public SaberButtonController()
        : base(new Color(0.9f, 0.3f, 0.3f, 1f))
    {
    }

    protected override ref Button? ActionButton => ref saberButton;

    /// <summary>Re-evaluates whether a strike can be asked for and shows it.</summary>
    public void UpdateButtonState()
    {
        if (saberButton is not null)
        {
            ShowUsable(IsUsable());
        }
    }

    public void SetTargetGear(GearController? gear)
    {
        targetGear = gear;
        UpdateButtonState();
    }

    protected override void Start()
    {
        base.Start();
        UpdateButtonState();
    }

    protected override bool IsUsable() => targetGear is null || !targetGear.IsAlive || targetGear.GetCurrentBoostGauge() >= MinimumBoost;

    protected override void Refresh() => UpdateButtonState();

    protected override void OnButtonClick()
    {
        if (targetGear is not null && targetGear.IsAlive)
        {
            targetGear.AttackWithSaber();
        }
    }
}
