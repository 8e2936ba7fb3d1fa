namespace Keepshot.Engine;

/// <summary>One character of parsed text with its style: a colour from a tag (null: the label's colour) and bold.</summary>
public readonly record struct StyledChar(int Codepoint, Color? Color, bool Bold);
