using Bramlot.Engine.Core;
using Bramlot.Game.Effects;
using Bramlot.Game.Gear;

namespace Bramlot.Game.SpareParts;

/// <summary>
/// Gives every Gear of the scene that has no hit flash a <see cref="TransparencyFlashEffect"/>
/// with the manager's settings (before the first frame when <see cref="autoSetupOnStart"/>),
/// and can remove or test them all. A spare part, placed in no scene: every Gear of the battle
/// takes its own flash at set-up (<see cref="Gear.GearController"/>).
/// </summary>
public sealed class FlashEffectManager : Component
{
    private const string Source = nameof(FlashEffectManager);

    public bool autoSetupOnStart = true;
    public bool enableDebugMessages = true;
    public float flashDuration = 0.3f;
    public float transparencyLevel = 0.3f;
    public int flashCount = 3;

    private readonly List<GearController> gears = [];

    /// <summary>Equips every Gear of the scene; logs how many got an effect.</summary>
    public void SetupFlashEffectsForAllGears()
    {
        FindGears();
        var added = 0;
        foreach (var gear in gears)
        {
            added += SetupFlashEffectForGear(gear);
        }

        Debug($"Flash Effect Manager: Added flash effects to {added} gears out of {gears.Count} total gears");
    }

    /// <summary>Adds a transparency flash to <paramref name="gear"/> unless it has a flash already: 1 if one was added, else 0.</summary>
    public int SetupFlashEffectForGear(GearController? gear)
    {
        if (gear is not { IsAlive: true })
        {
            return 0;
        }

        if (gear.GetComponent<IHitFlashEffect>() is not null)
        {
            Debug("Flash effect already exists on " + gear.gearName);
            return 0;
        }

        var effect = gear.SceneObject.AddComponent<TransparencyFlashEffect>();
        effect.flashDuration = flashDuration;
        effect.transparencyLevel = transparencyLevel;
        effect.flashCount = flashCount;
        Debug("TransparencyFlashEffect added to " + gear.gearName);
        return 1;
    }

    /// <summary>Destroys every transparency, hit and simple flash on the Gears (not the mobile or iOS ones).</summary>
    public void RemoveAllFlashEffects()
    {
        FindGears();
        var removed = 0;
        var found = new List<FlashEffect>();
        foreach (var gear in gears)
        {
            found.Clear();
            gear.SceneObject.GetComponents(found);
            foreach (var effect in found)
            {
                if (effect is TransparencyFlashEffect or HitFlashEffect or SimpleHitFlash)
                {
                    Engine.Destroy(effect);
                    removed++;
                }
            }
        }

        Debug($"Flash Effect Manager: Removed {removed} flash effect components");
    }

    /// <summary>Flashes every Gear that has a flash.</summary>
    public void TestAllFlashEffects()
    {
        FindGears();
        foreach (var gear in gears)
        {
            if (gear.GetComponent<IHitFlashEffect>() is { } flash)
            {
                Debug("Testing flash effect on " + gear.gearName);
                flash.TriggerFlash();
            }
        }
    }

    protected override void Start()
    {
        if (autoSetupOnStart)
        {
            SetupFlashEffectsForAllGears();
        }
    }

    private void FindGears()
    {
        gears.Clear();
        Engine.FindObjectsOfType(gears);
    }

    private void Debug(string message)
    {
        if (enableDebugMessages)
        {
            Log.Debug(Source, message);
        }
    }
}
