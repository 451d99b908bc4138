using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.UI;

/// <summary>Something drawn in the interface; with <see cref="raycastTarget"/> it catches the pointer.</summary>
public abstract class Widget : Component
{
    [Description("Colour (and see-through alpha) the widget is drawn in.")]
    public Color color = Color.White;
    [Description("false: the pointer passes through the widget to what lies below.")]
    public bool raycastTarget = true;

    /// <summary>Where the widget lies on the screen now.</summary>
    public ScreenRect ScreenRect => UIRect.Layout(SceneObject);

    /// <summary>
    /// The colour to draw with: <see cref="color"/> times the look of the button, slider or toggle that uses this
    /// widget as its target graphic (see <see cref="Selectable.TargetGraphic"/>).
    /// </summary>
    public Color DrawColor
    {
        get
        {
            var comps = SceneObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Selectable s && s.TargetGraphic == this) return Multiply(color, s.CurrentColor);
            return color;
        }
    }

    internal static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
