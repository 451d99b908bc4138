using System.Numerics;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.UI;

/// <summary>
/// A screen-space interface root; its widgets are laid out against a reference resolution scaled to the screen.
/// Canvases draw (and catch the pointer) in <see cref="sortingOrder"/>, higher on top; equal orders in the order
/// they were enabled. A canvas below another canvas is part of that one: laid out, scaled and sorted with it.
/// </summary>
public class Canvas : Component
{
    public Vector2 referenceResolution = new(1280, 720);
    /// <summary>0 matches the width, 1 the height, in between a blend.</summary>
    public float matchWidthOrHeight = 0.5f;
    public int sortingOrder;

    /// <summary>
    /// The reference units a centred layout (a panel) needs on the screen; (0, 0): none. The text size makes such a
    /// canvas larger only as far as this still fits, so a panel never runs off the screen.
    /// </summary>
    public Vector2 fitSize;

    /// <summary>Sets its own scale by <see cref="fitSize"/>, also inside another canvas (a panel placed in a level's interface).</summary>
    public bool FitsItself => fitSize.X > 0 && fitSize.Y > 0;

    /// <summary>Pixels per reference unit at the current screen size and text size.</summary>
    public float ScaleFactor
    {
        get
        {
            float sw = Engine.Screen.Width / Math.Max(1f, referenceResolution.X);
            float sh = Engine.Screen.Height / Math.Max(1f, referenceResolution.Y);
            // Blend in log space so doubling one side weighs like halving the other.
            float designed = MathF.Pow(2f, float.Lerp(MathF.Log2(Math.Max(sw, 1e-4f)), MathF.Log2(Math.Max(sh, 1e-4f)), Math.Clamp(matchWidthOrHeight, 0, 1)));
            float scaled = designed * Engine.UI.InterfaceScale;
            if (!FitsItself || scaled <= designed) return scaled;
            float fits = Math.Min(Engine.Screen.Width / fitSize.X, Engine.Screen.Height / fitSize.Y);
            return Math.Max(designed, Math.Min(scaled, fits));
        }
    }

    /// <summary>No canvas above this one.</summary>
    public bool IsRoot => SceneObject.Parent?.GetComponentInParent<Canvas>() is null;

    /// <summary>The outermost canvas this one belongs to (itself when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var p = SceneObject.Parent; p is not null; p = p.Parent)
                if (p.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }
}
