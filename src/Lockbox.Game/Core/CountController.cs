using System.Globalization;

namespace Lockbox.Game.Core;

/// <summary>
/// An integer counter with a maximum, a below-zero reaction, reactions at chosen values and a display (3D text,
/// label and fill bar, refreshed every frame).
/// </summary>
public class CountController : Component, IUpdate
{
    /// <summary>Delay of <see cref="delayMaxCounted"/>; 0 or less fires no delayed list.</summary>
    public float delay;
    public EventList maxCounted = new();
    public EventList zeroCounted = new();
    public EventList delayMaxCounted = new();
    public int max;
    public TextMesh? text;
    public Label? textUI;
    public int count;

    /// <summary>Added to <see cref="count"/> for the display only.</summary>
    public int baseCount;
    public List<EventList> alertEvent = new();
    public EventList alertEventNone = new();
    public List<int> alertValue = new();
    public Image? processImage;

    // The display text of the last shown value, so that an unchanged counter costs no string per frame.
    private string? _shown;
    private int _shownValue;

    public void add()
    {
        if (!Enabled) return;
        count++;
        if (count >= max) Reached(maxCounted);
        Alert();
    }

    /// <summary>Counts down; a count-down made at 0 stays at 0 and fires <see cref="zeroCounted"/>.</summary>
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
    public void setCount(int value)
    {
        count = value;
        Refresh();
    }

    /// <summary>Sets the counter to 0; the display follows in the next frame.</summary>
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
