using Lockbox.Platform.UI;

namespace Lockbox.Game.Shell;

/// <summary>
/// A message line that fades: every new text on the label shows fully for <see cref="hold"/> seconds, then fades out
/// over <see cref="fade"/> seconds, and is then cleared, so old news never sits on the screen.
/// </summary>
[Description("A message line that fades: every new text on the label shows fully for hold seconds, then fades out over fade seconds, and is then cleared, so old news never sits on the screen.")]
public class FadingLabel : Component, IUpdate
{
    [Description("The label whose texts fade.")]
    public Label? label;
    [Description("Seconds a new text shows fully.")]
    public float hold = 3.5f;
    [Description("Seconds it then takes to fade out (then the label is emptied).")]
    public float fade = 1f;

    private string _text = "";
    private double _shownAt;
    private float _alpha = 1f;

    protected override void Start()
    {
        if (Ref.Exists(label)) _alpha = label!.color.A;
    }

    public void Update()
    {
        if (!Ref.Exists(label)) return;
        var l = label!;
        double now = Engine.Time.UnscaledTime;
        if (!ReferenceEquals(l.text, _text) && l.text != _text)
        {
            _text = l.text;
            _shownAt = now;
            l.color = l.color.WithAlpha(_alpha);
        }
        if (_text.Length == 0) return;
        float age = (float)(now - _shownAt) - hold;
        if (age <= 0) return;
        if (age >= fade)
        {
            l.text = _text = "";
            l.color = l.color.WithAlpha(_alpha);
            return;
        }
        l.color = l.color.WithAlpha(_alpha * (1f - age / fade));
    }
}
