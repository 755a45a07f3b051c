using System.Globalization;
using Bramlot.Engine.Core;
using Bramlot.Engine.UI;
using Bramlot.Game.Gear;

namespace Bramlot.Game.UI.Hud;

/// <summary>Numbers as the HUD writes them, without building a new string for the small ones.</summary>
internal static class HudText
{
    private static readonly string[] small = Enumerable.Range(0, 101).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The decimal form of <paramref name="value"/>; 0 to 100 come from a table.</summary>
    public static string Number(int value) => value is >= 0 and <= 100 ? small[value] : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Shows <paramref name="prefix"/> followed by <paramref name="value"/> on the label, composed in
    /// the caller's <paramref name="buffer"/> (made, or made larger, only when it is too small).
    /// </summary>
    public static void ShowNumber(TextGraphic label, string? prefix, int value, ref char[]? buffer)
    {
        prefix ??= string.Empty;
        if (buffer is null || buffer.Length < prefix.Length + 11)
        {
            buffer = new char[prefix.Length + 11];
        }

        prefix.CopyTo(buffer);
        value.TryFormat(buffer.AsSpan(prefix.Length), out var length, default, CultureInfo.InvariantCulture);
        label.SetText(buffer.AsSpan(0, prefix.Length + length));
    }
}

/// <summary>How the lives displays find the lives they show.</summary>
internal static class HudLives
{
    /// <summary>
    /// The lives of the first Gear in the scene that has them and whose side matches: the
    /// player's when its object's name contains "Player", the enemy's otherwise.
    /// </summary>
    public static LivesController? Find(GameEngine engine, bool playerSide)
    {
        foreach (var gear in engine.FindObjectsOfType<GearController>())
        {
            if (gear.GetComponent<LivesController>() is { } lives && gear.Name.Contains("Player", StringComparison.Ordinal) == playerSide)
            {
                return lives;
            }
        }

        return null;
    }
}
