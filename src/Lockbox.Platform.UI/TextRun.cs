using Lockbox.Platform.Rendering;

namespace Lockbox.Platform.UI;

/// <summary>
/// A piece of a label's text drawn in one style on one line. <see cref="Color"/> is null where no colour markup
/// applies (the label's own colour shows); <see cref="Size"/> is 0 where the label's font size applies.
/// </summary>
public readonly record struct TextRun(string Text, int Line, Color? Color, bool Bold = false, bool Italic = false, int Size = 0);
