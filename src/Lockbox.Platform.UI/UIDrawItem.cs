using System.Numerics;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.UI;

/// <summary>One widget to draw: where, clipped to what, in which colour (state tints applied).</summary>
public readonly record struct UIDrawItem(Widget Widget, ScreenRect Rect, ScreenRect Clip, bool Clipped, Color Color);
