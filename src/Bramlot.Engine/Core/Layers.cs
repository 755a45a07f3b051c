namespace Bramlot.Engine.Core;

/// <summary>
/// The 32 object layers. Layers 0-7 carry the engine's built-in names; the rest are free
/// for a game to name at start-up. Layer masks are plain ints with one bit per layer.
/// </summary>
public static class Layers
{
    /// <summary>The layer every new object starts on.</summary>
    public const int Default = 0;

    /// <summary>Effects that queries should usually skip.</summary>
    public const int TransparentFX = 1;

    /// <summary>Objects that ray casts never hit unless asked for explicitly.</summary>
    public const int IgnoreRaycast = 2;

    /// <summary>Water surfaces.</summary>
    public const int Water = 4;

    /// <summary>User interface objects.</summary>
    public const int UI = 5;

    /// <summary>The arena: ground, walls and scenery. Beams stop on it.</summary>
    public const int Environment = 6;

    /// <summary>Number of layers.</summary>
    public const int Count = 32;

    /// <summary>A mask that selects every layer.</summary>
    public const int AllMask = ~0;

    private static readonly string[] names = CreateNames();

    private static string[] CreateNames()
    {
        var result = new string[Count];
        Array.Fill(result, string.Empty);
        result[Default] = "Default";
        result[TransparentFX] = "TransparentFX";
        result[IgnoreRaycast] = "Ignore Raycast";
        result[Water] = "Water";
        result[UI] = "UI";
        result[Environment] = "Environment";
        return result;
    }

    /// <summary>True for 0-31.</summary>
    public static bool IsValid(int layer) => (uint)layer < Count;

    /// <summary>The name of a layer, or "" for an unnamed or invalid one.</summary>
    public static string LayerToName(int layer) => IsValid(layer) ? names[layer] : string.Empty;

    /// <summary>The layer of a name (ordinal), or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        for (var i = 0; i < Count; i++)
        {
            if (string.Equals(names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The mask of one layer; 0 for an invalid layer.</summary>
    public static int MaskOf(int layer) => IsValid(layer) ? 1 << layer : 0;

    /// <summary>The mask of several named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            mask |= MaskOf(NameToLayer(name));
        }

        return mask;
    }

    /// <summary>True when <paramref name="mask"/> selects <paramref name="layer"/>.</summary>
    public static bool InMask(int layer, int mask) => (MaskOf(layer) & mask) != 0;
}
