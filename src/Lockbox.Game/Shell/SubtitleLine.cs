using Lockbox.Game.Player;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Shell;

/// <summary>
/// The HUD's subtitle line: while subtitles are on (the default), a sound that carries meaning (an
/// <see cref="AudioSource"/> with a subtitle) shows its subtitle here for <see cref="seconds"/>, or for as long as it
/// plays when it loops. The label translates it like any text.
/// </summary>
[Description("The HUD's subtitle line: while subtitles are on (the default), a sound that carries meaning (an AudioSource with a subtitle) shows its subtitle here for seconds, or for as long as it plays when it loops. The label translates it like any text.")]
public class SubtitleLine : Component, IUpdate
{
    [Description("The label that shows the subtitle.")]
    public Label? label;
    [Description("Seconds a subtitle shows after its sound starts.")]
    public float seconds = 3f;
    [Description("A band behind the line that keeps it readable over a bright room; shown only with a subtitle.")]
    public SceneObject? backing;

    private int _seen;
    private AudioSource? _source;
    private double _until;

    protected override void Start() => _seen = Engine.Audio.Captions;   // what played before this scene is not news

    public void Update()
    {
        if (!Ref.Exists(label)) return;
        var audio = Engine.Audio;
        double now = Engine.Time.UnscaledTime;
        if (audio.Captions != _seen)
        {
            _seen = audio.Captions;
            _source = audio.Captioned;
            _until = now + seconds;
        }
        bool shows = Ref.Exists(_source) && PlayerSettings.On(Engine.Prefs, PlayerSettings.SubtitlesKey)
                     && (now < _until || _source!.loop && _source.isPlaying);
        var text = shows ? _source!.subtitle : "";
        if (!ReferenceEquals(label!.text, text)) label.text = text;
        if (Ref.Exists(backing) && backing!.ActiveSelf != shows) backing.SetActive(shows);
        if (!shows) _source = null;
    }
}
