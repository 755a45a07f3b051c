using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Bramlot.Engine.UI;
using Bramlot.Game.Gear;

namespace Bramlot.Game.UI.Hud;

/// <summary>
/// A Gear's hit points as a slider whose fill goes from green through a blend to red as they
/// run down. An optional second slider behind it (<see cref="damageSlider"/>) keeps the part just
/// lost showing for a moment and then drains it, so that every hit reads clearly.
/// </summary>
public sealed class HPBarController : Component
{
    public Slider? hpSlider;
    public GearController? targetGear;
    public Color fullHPColor = new(0f, 1f, 0f, 1f);
    public Color lowHPColor = new(1f, 0f, 0f, 1f);
    public Color criticalHPColor = new(1f, 0f, 0f, 1f);

    /// <summary>Eases the bar toward its value instead of jumping (off: the bar shows the hit at once).</summary>
    public bool smoothTransition;
    public float transitionSpeed = 8f;

    /// <summary>The bar behind the fill that shows the hit points just lost; none by default.</summary>
    public Slider? damageSlider;

    /// <summary>Seconds the lost part stays before it drains (scaled time: it waits in pause).</summary>
    public float damageHoldTime = 0.5f;

    /// <summary>How fast the lost part drains, in bar lengths per second.</summary>
    public float damageDrainSpeed = 0.8f;

    public Image? fillImage;
    public float targetHPRatio = 1f;
    public Camera? mainCamera;

    private GearController? subscribedGear;
    private float lastHitTime = float.NegativeInfinity;

    /// <summary>Shows <paramref name="currentHP"/> of <paramref name="maxHP"/>.</summary>
    public void UpdateHPBar(float currentHP, float maxHP)
    {
        if (hpSlider is null)
        {
            return;
        }

        var ratio = GaugeColors.Ratio(currentHP, maxHP);
        if (ratio < targetHPRatio)
        {
            lastHitTime = Time.Now;
        }

        targetHPRatio = ratio;
        if (!smoothTransition)
        {
            hpSlider.Value = ratio;
        }

        if (damageSlider is not null && damageSlider.Value < ratio)
        {
            damageSlider.Value = ratio;
        }

        if (fillImage is not null)
        {
            fillImage.Color = GaugeColors.ForRatio(ratio, fullHPColor, lowHPColor, criticalHPColor);
        }
    }

    /// <summary>Shows another Gear's hit points from now on (null: none).</summary>
    public void SetTargetGear(GearController? gear)
    {
        Unsubscribe();
        targetGear = gear;
        Subscribe();
        Repaint();
    }

    /// <summary>The Gear is gone: the bar empties and hides.</summary>
    public void OnGearDestroyed()
    {
        if (hpSlider is not null)
        {
            hpSlider.Value = 0f;
        }

        targetHPRatio = 0f;
        SceneObject.SetActive(false);
    }

    protected override void Start()
    {
        mainCamera = Engine.RenderWorld.ViewCamera;
        hpSlider ??= GetComponentInChildren<Slider>();
        if (hpSlider is not null)
        {
            fillImage = GaugeColors.FillOf(hpSlider);
            hpSlider.Value = 1f;
        }

        Subscribe();
        Repaint();
        if (damageSlider is not null)
        {
            damageSlider.Value = targetHPRatio;
        }
    }

    protected override void Tick()
    {
        if (hpSlider is not null)
        {
            hpSlider.Value = smoothTransition
                ? hpSlider.Value + ((targetHPRatio - hpSlider.Value) * MathUtil.Clamp01(transitionSpeed * Time.DeltaTime))
                : targetHPRatio;
        }

        if (damageSlider is not null && damageSlider.Value > targetHPRatio && Time.Now - lastHitTime >= damageHoldTime)
        {
            damageSlider.Value = MathF.Max(targetHPRatio, damageSlider.Value - (damageDrainSpeed * Time.DeltaTime));
        }

        // A bar over the enemy's Gear in the world turns with the camera so that it always reads
        // face on; a bar on the screen's canvas already does (turned, it would draw squashed).
        if (mainCamera is not { IsAlive: true, IsDrawn: true })
        {
            mainCamera = Engine.RenderWorld.ViewCamera;
        }

        if (Transform.Parent is not null && mainCamera is not null && Name.Contains("Enemy", StringComparison.Ordinal) && !IsOnScreenCanvas())
        {
            var view = mainCamera.Transform;
            Transform.LookAt(Transform.Position + view.Forward, view.Up);
        }
    }

    protected override void OnDestroy() => Unsubscribe();

    private bool IsOnScreenCanvas() =>
        GetComponent<RectTransform>()?.RootCanvas is { Mode: Canvas.RenderMode.ScreenSpaceOverlay };

    private void Subscribe()
    {
        if (targetGear is not { IsAlive: true } gear)
        {
            return;
        }

        gear.OnHPChanged += UpdateHPBar;
        gear.OnDestroyed += OnGearDestroyed;
        subscribedGear = gear;
    }

    private void Unsubscribe()
    {
        if (subscribedGear is not null)
        {
            subscribedGear.OnHPChanged -= UpdateHPBar;
            subscribedGear.OnDestroyed -= OnGearDestroyed;
            subscribedGear = null;
        }
    }

    private void Repaint()
    {
        if (targetGear is { IsAlive: true } gear)
        {
            UpdateHPBar(gear.GetCurrentHP(), gear.GetMaxHP());
        }
        else
        {
            UpdateHPBar(100f, 100f);
        }
    }
}
