using Lockbox.Platform.Input;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.UI;

/// <summary>
/// Words that belong beside an interface object while the pointer rests on it: the pointer's hover sets
/// <see cref="IsPointerInside"/> (the object needs a widget that catches the pointer); what draws the words reads it.
/// </summary>
[Description("Words shown beside an interface object while the pointer rests on it (the object needs a widget that catches the pointer).")]
public class Tooltip : Component, IPointerEnterHandler, IPointerExitHandler
{
    [Description("The words shown.")]
    public string text = "";

    private int _inside;

    /// <summary>Whether a pointer rests on the object now, and there are words to show.</summary>
    public bool Showing => _inside > 0 && text.Length > 0 && IsActiveAndEnabled;

    public void OnPointerEnter(PointerEvent e) => _inside++;
    public void OnPointerExit(PointerEvent e) => _inside = Math.Max(0, _inside - 1);

    protected internal override void OnDisable() => _inside = 0;
}
