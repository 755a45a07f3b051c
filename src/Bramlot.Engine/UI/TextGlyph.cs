using System.Numerics;
using Bramlot.Engine.Mathematics;

namespace Bramlot.Engine.UI;

/// <summary>
/// One laid-out character: where its line box starts, relative to the top-left corner of the
/// text's rectangle (x right, y down, canvas units), its size, style and colour. A glyph without
/// its own colour takes the label's colour; one from a colour tag keeps the tag's colour.
/// </summary>
public readonly record struct TextGlyph(int Codepoint, Vector2 Position, float Size, FontStyle Style, Color Color, bool HasColor);
