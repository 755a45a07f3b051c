using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.UI;
using Bramlot.Game.Gear;

namespace Bramlot.Game.UI.Hud;

/// <summary>
/// A Gear's boost gauge as a slider that eases toward each new value, blue when full, through
/// yellow, to red when nearly spent; the colour follows the value at once.
/// </summary>
public sealed class BoostGaugeController : Component
{
    public Slider? boostSlider;
    public GearController? targetGear;
    public bool smoothTransition = true;
    public float transitionSpeed = 5f;
    public Color fullBoostColor = new(0f, 0f, 1f, 1f);
    public Color lowBoostColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public Color emptyBoostColor = new(1f, 0f, 0f, 1f);

    public Image? fillImage;
    public float targetBoostRatio = 1f;

    private GearController? subscribedGear;

    /// <summary>Shows <paramref name="currentBoost"/> of <paramref name="maxBoost"/>.</summary>
    public void UpdateBoostGauge(float currentBoost, float maxBoost)
    {
        if (boostSlider is null)
        {
            return;
        }

        targetBoostRatio = GaugeColors.Ratio(currentBoost, maxBoost);
        if (!smoothTransition)
        {
            boostSlider.Value = targetBoostRatio;
        }

        if (fillImage is not null)
        {
            fillImage.Color = GaugeColors.ForRatio(targetBoostRatio, fullBoostColor, lowBoostColor, emptyBoostColor);
        }
    }

    /// <summary>Shows another Gear's boost from now on (null: none).</summary>
    public void SetTargetGear(GearController? gear)
    {
        Unsubscribe();
        targetGear = gear;
        Subscribe();
        Repaint();
    }

    protected override void Start()
    {
        boostSlider ??= GetComponentInChildren<Slider>();
        if (boostSlider is not null)
        {
            fillImage = GaugeColors.FillOf(boostSlider);
            boostSlider.Value = 1f;
        }

        Subscribe();
        Repaint();
    }

    protected override void Tick()
    {
        // An exponential ease in scaled time: it stands still while the battle is paused.
        if (smoothTransition && boostSlider is not null)
        {
            var value = boostSlider.Value;
            boostSlider.Value = value + ((targetBoostRatio - value) * MathUtil.Clamp01(transitionSpeed * Time.DeltaTime));
        }
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (subscribedGear is not null)
        {
            subscribedGear.OnBoostGaugeChanged -= UpdateBoostGauge;
            subscribedGear = null;
        }
    }

    private void Subscribe()
    {
        if (targetGear is { IsAlive: true } gear && subscribedGear is null)
        {
            gear.OnBoostGaugeChanged += UpdateBoostGauge;
            subscribedGear = gear;
        }
    }

    private void Repaint()
    {
        if (targetGear is { IsAlive: true } gear)
        {
            UpdateBoostGauge(gear.GetCurrentBoostGauge(), gear.GetMaxBoostGauge());
        }
        else
        {
            UpdateBoostGauge(100f, 100f);
        }
    }
}
