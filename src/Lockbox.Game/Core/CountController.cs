using System.Globalization;

namespace Lockbox.Game.Core;

/// <summary>
/// An integer counter with a maximum, a below-zero reaction, reactions at chosen values and a display (3D text,
/// label and fill bar, refreshed every frame).
/// </summary>
[Description("A counter with a maximum: counts up and down, fires lists at the maximum, below zero and at chosen values, and shows its value in a 3D text, a label or a fill bar (refreshed every frame).")]
public class CountController : Component, IUpdate
{
    /// <summary>Delay of <see cref="delayMaxCounted"/>; 0 or less fires no delayed list.</summary>
    [Description("Delay of delayMaxCounted; 0 or less fires no delayed list.")]
    public float delay;
    [Description("Fires when counting up reaches max.")]
    public EventList maxCounted = new();
    [Description("Fires when counting down below 0 (the count stays 0).")]
    public EventList zeroCounted = new();
    [Description("Fires delay seconds after maxCounted or zeroCounted.")]
    public EventList delayMaxCounted = new();
    [Description("The maximum; reaching it fires maxCounted.")]
    public int max;
    [Description("A 3D text that shows the value.")]
    public TextMesh? text;
    [Description("A label that shows the value.")]
    public Label? textUI;
    [Description("The value.")]
    public int count;

    /// <summary>Added to <see cref="count"/> for the display only.</summary>
    [Description("Added to count for the display only.")]
    public int baseCount;
    [Description("The list at position i fires when the counter reaches alertValue[i].")]
    public List<EventList> alertEvent = new();
    [Description("Fires after a count up or down that matches no alert value.")]
    public EventList alertEventNone = new();
    [Description("Values that fire the alert list at the same position.")]
    public List<int> alertValue = new();
    [Description("An image whose fill shows count / max (a progress bar).")]
    public Image? processImage;

    // The display text of the last shown value, so that an unchanged counter costs no string per frame.
    private string? _shown;
    private int _shownValue;

    [Description("Counts up by one (while enabled).")]
    public void add()
    {
        if (!Enabled) return;
        count++;
        if (count >= max) Reached(maxCounted);
        Alert();
    }

    /// <summary>Counts down; a count-down made at 0 stays at 0 and fires <see cref="zeroCounted"/>.</summary>
    [Description("Counts down; a count-down made at 0 stays at 0 and fires zeroCounted.")]
    public void desc()
    {
        if (!Enabled) return;
        count--;
        if (count < 0)
        {
            count = 0;
            Reached(zeroCounted);
        }
        Alert();
    }

    /// <summary>Sets the counter and refreshes the display at once; works also while disabled.</summary>
    [Description("Sets the counter and refreshes the display at once; works also while disabled.")]
    public void setCount(int value)
    {
        count = value;
        Refresh();
    }

    /// <summary>Sets the counter to 0; the display follows in the next frame.</summary>
    [Description("Sets the counter to 0; the display follows in the next frame.")]
    public void reset() => count = 0;

    public void Update() => Refresh();

    private void Reached(EventList list)
    {
        list.Invoke();
        if (delay > 0) Schedule(nameof(delaySuccess), delay);
    }

    private void delaySuccess() => delayMaxCounted.Invoke();

    /// <summary>
    /// Fires the list of every alert value equal to the counter, or <see cref="alertEventNone"/> when none is. A
    /// matching value without a list fires nothing but still counts as a match.
    /// </summary>
    private void Alert()
    {
        bool matched = false;
        for (int k = 0; k < alertValue.Count; k++)
        {
            if (count != alertValue[k]) continue;
            matched = true;
            if (k < alertEvent.Count) alertEvent[k]?.Invoke();
        }
        if (!matched) alertEventNone.Invoke();
    }

    private void Refresh()
    {
        int shown = count + baseCount;
        if (_shown is null || shown != _shownValue)
        {
            _shown = shown.ToString(CultureInfo.InvariantCulture);
            _shownValue = shown;
        }
        if (Ref.Exists(text)) text!.text = _shown;
        if (Ref.Exists(textUI)) textUI!.text = _shown;
        // With a max of 0 the quotient is not a number or infinite; the image decides what it makes of it.
        if (Ref.Exists(processImage)) processImage!.fillAmount = (float)count / max;
    }
}
