using Bramlot.Engine.Mathematics;

namespace Bramlot.Engine.UI;

/// <summary>
/// The style of a run of characters: a size in font units (0 = the label's size, negative = that
/// fraction of the label's size), a colour when a colour tag set one, and bold / italic.
/// </summary>
public readonly record struct TextRunStyle(float Size, Color Color, bool HasColor, FontStyle Style);
