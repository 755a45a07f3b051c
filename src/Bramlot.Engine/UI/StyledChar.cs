namespace Bramlot.Engine.UI;

/// <summary>A visible character of a label and the index of its style.</summary>
public readonly record struct StyledChar(int Codepoint, int Style);
