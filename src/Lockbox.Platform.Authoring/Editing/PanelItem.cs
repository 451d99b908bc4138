namespace Lockbox.Platform.Authoring.Editing;

/// <summary>One thing the editor's panels draw: a rectangle in screen pixels (origin top-left) with its text.</summary>
public readonly record struct PanelItem(float X, float Y, float Width, float Height, string Text, PanelStyle Style, int Indent = 0)
{
    public bool Contains(float x, float y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
}
