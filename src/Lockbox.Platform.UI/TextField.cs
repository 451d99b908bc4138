using Lockbox.Platform.Events;
using Lockbox.Platform.Input;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.UI;

/// <summary>
/// A line of text typed into while it holds the keys, that is while it is the interface's selected widget: it takes
/// the characters the system gives (any keyboard layout, and what an input method composes), Backspace takes back one
/// character (one outside the first plane whole), Enter fires <see cref="onSubmit"/> with the text and Esc puts back
/// what it held when it took the keys and fires <see cref="onCancel"/>; either way it lets the keys go. A pointer
/// click gives it the keys, unlike a button's press, which does not select.
/// </summary>
[Description("A line of text typed into: a click (or selecting it) gives it the keys; Enter fires onSubmit with the text, Esc puts back what it held and fires onCancel.")]
public class TextField : Selectable, IPointerClickHandler
{
    [Description("The text in the field.")]
    public string text = "";
    [Description("Most characters the field takes (UTF-16 units); 0: no limit.")]
    public int characterLimit;
    [Description("Fires with the text when Enter is pressed while the field holds the keys.")]
    public EventList<string> onSubmit = new();
    [Description("Fires when Esc gives up the typing (the text is back to what it was).")]
    public EventList onCancel = new();

    private string _before = "";
    private bool _held;

    /// <summary>Whether the field takes the keys now: selected, interactable, enabled and on an active object.</summary>
    public bool HoldsKeys => IsSelected && IsInteractable;

    public void OnPointerClick(PointerEvent e)
    {
        NotePointerClick();
        if (IsInteractable) TakeKeys();
    }

    /// <summary>Gives the field the keys, as a click on it does.</summary>
    [Description("Gives the field the keys, as a click on it does.")]
    public void TakeKeys()
    {
        _before = text;
        _held = true;
        Select();
    }

    /// <summary>
    /// The frame's typing, while the field holds the keys (<see cref="UISystem.Type"/> gives it to the selected field).
    /// True when the text changed.
    /// </summary>
    internal bool Type(InputState input)
    {
        if (!HoldsKeys)
        {
            _held = false;
            return false;
        }
        // Keys given by navigation rather than a click: what Esc puts back is the text as it was then.
        if (!_held) (_before, _held) = (text, true);
        if (input.GetKeyDown(Key.Escape))
        {
            text = _before;
            LetGo();
            onCancel.Invoke();
            return true;
        }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter))
        {
            LetGo();
            onSubmit.Invoke(text);
            return false;
        }
        var typed = input.TypedChars;
        bool erase = input.GetKeyDown(Key.Backspace) && text.Length > 0;
        if (typed.IsEmpty && !erase) return false;
        var now = text;
        if (erase) now = now[..^(now.Length >= 2 && char.IsSurrogatePair(now[^2], now[^1]) ? 2 : 1)];
        if (!typed.IsEmpty) now = string.Concat(now, typed);
        if (characterLimit > 0 && now.Length > characterLimit)
        {
            int cut = characterLimit;
            // A pair is never split: a character half kept would not read.
            if (char.IsHighSurrogate(now[cut - 1])) cut--;
            now = now[..Math.Max(cut, 0)];
        }
        text = now;
        return true;
    }

    private void LetGo()
    {
        _held = false;
        if (IsSelected) Engine.UI.SetSelected(null);
    }
}
