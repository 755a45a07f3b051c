using Bramlot.Engine.Core;

namespace Bramlot.Game.Gear;

/// <summary>
/// The mech model's animation state machine: float, bool and trigger parameters set by name,
/// kept and readable. It plays no clips; the pose components and tests read what was set.
/// A parameter exists once it has been declared or set.
/// </summary>
public sealed class GearAnimator : Component
{
    private readonly Dictionary<string, float> floats = [];
    private readonly Dictionary<string, bool> bools = [];
    private readonly Dictionary<string, int> triggers = [];

    /// <summary>Every float parameter and its value.</summary>
    public IReadOnlyDictionary<string, float> Floats => floats;

    /// <summary>Every bool parameter and its value.</summary>
    public IReadOnlyDictionary<string, bool> Bools => bools;

    /// <summary>Every trigger and how many times it was set since it was last reset.</summary>
    public IReadOnlyDictionary<string, int> Triggers => triggers;

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value) => floats[name] = value;

    /// <summary>A float parameter's value, 0 when it was never set.</summary>
    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) => bools[name] = value;

    /// <summary>A bool parameter's value, false when it was never set.</summary>
    public bool GetBool(string name) => bools.GetValueOrDefault(name);

    /// <summary>Sets a trigger; it stays set until <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) => triggers[name] = triggers.GetValueOrDefault(name) + 1;

    /// <summary>Clears a trigger (it stays declared).</summary>
    public void ResetTrigger(string name) => triggers[name] = 0;

    /// <summary>True while the trigger is set.</summary>
    public bool GetTrigger(string name) => triggers.GetValueOrDefault(name) > 0;

    /// <summary>How many times the trigger was set since it was last reset.</summary>
    public int GetTriggerCount(string name) => triggers.GetValueOrDefault(name);

    /// <summary>Declares a float parameter with its starting value, as a model's controller would.</summary>
    public void DeclareFloat(string name, float value = 0f) => floats.TryAdd(name, value);

    /// <summary>Declares a bool parameter with its starting value.</summary>
    public void DeclareBool(string name, bool value = false) => bools.TryAdd(name, value);

    /// <summary>Declares a trigger, not set.</summary>
    public void DeclareTrigger(string name) => triggers.TryAdd(name, 0);

    /// <summary>True when a parameter of any kind has this name.</summary>
    public bool HasParameter(string name) => floats.ContainsKey(name) || bools.ContainsKey(name) || triggers.ContainsKey(name);
}
