namespace Lockbox.Platform.Audio;

/// <summary>The audio sources of the scene and the mixer's exposed levels in decibels ("Music", "Effect").</summary>
public sealed class AudioSystem
{
    private readonly Dictionary<string, float> _mixer = new(StringComparer.Ordinal) { ["Music"] = 0f, ["Effect"] = 0f };

    public IAudioBackend? Backend { get; set; }

    public bool SetFloat(string name, float decibels)
    {
        if (!_mixer.ContainsKey(name) || !float.IsFinite(decibels)) return false;
        _mixer[name] = decibels;
        return true;
    }

    public bool GetFloat(string name, out float decibels) => _mixer.TryGetValue(name, out decibels);

    /// <summary>Linear gain for a mixer group (1 at 0 dB).</summary>
    public float Gain(string group) => _mixer.TryGetValue(group, out var db) ? MathF.Pow(10f, db / 20f) : 1f;

    /// <summary>A backend calls this when a source's clip has played to its end (not for looping sources).</summary>
    public void NotifyFinished(AudioSource s) => s.Finished();

    /// <summary>The last source with a subtitle that started playing (null before any); what a subtitle line shows.</summary>
    public AudioSource? Captioned { get; private set; }

    /// <summary>Goes up each time a source with a subtitle starts, so a subtitle line sees the same sound played twice.</summary>
    public int Captions { get; private set; }

    internal void Played(AudioSource s)
    {
        if (s.subtitle.Length > 0)
        {
            Captioned = s;
            Captions++;
        }
        Backend?.Play(s);
    }
    internal void Stopped(AudioSource s) => Backend?.Stop(s);
    internal void Paused(AudioSource s) => Backend?.Pause(s);
}
