using Lockbox.Platform.Content;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Audio;

/// <summary>Plays a sound clip from content/sounds. Without a sound device it keeps its state and stays silent.</summary>
[Description("Plays a sound clip from content/sounds. Without a sound device it keeps its state and stays silent.")]
public class AudioSource : Component
{
    [Description("The sound file under content/sounds/.")]
    [Asset(ContentRoot.SoundsFolder)] public string clip = "";
    [Description("Loudness from 0 (silent) to 1 (full).")]
    public float volume = 1f;
    [Description("true: the clip starts again when it ends.")]
    public bool loop;
    [Description("true: plays as soon as the object wakes.")]
    public bool playOnAwake;
    /// <summary>Mixer group whose level applies: "Music" or "Effect" (empty: none).</summary>
    [Description("Mixer group whose level applies: \"Music\" or \"Effect\" (empty: none).")]
    public string mixerGroup = "";
    /// <summary>What the sound tells a player who cannot hear it; empty for a sound that only goes with what is seen.</summary>
    [Description("What the sound tells a player who cannot hear it (the radio's voice, a lock's click), shown in the subtitle line while subtitles are on; empty for a sound that only goes with what is seen.")]
    [Text] public string subtitle = "";

    public bool isPlaying { get; private set; }
    public bool IsPaused { get; private set; }

    protected internal override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    [Description("Plays the clip from its start.")]
    public void Play() { isPlaying = true; IsPaused = false; Engine.Audio.Played(this); }
    [Description("Stops the sound.")]
    public void Stop() { isPlaying = false; IsPaused = false; Engine.Audio.Stopped(this); }
    [Description("Pauses the sound where it is.")]
    public void Pause() { if (isPlaying) { isPlaying = false; IsPaused = true; Engine.Audio.Paused(this); } }
    [Description("Goes on with a paused sound.")]
    public void UnPause() { if (IsPaused) { isPlaying = true; IsPaused = false; Engine.Audio.Played(this); } }

    protected internal override void OnDisable() => Stop();

    /// <summary>The backend reports that a clip played to its end.</summary>
    internal void Finished() { isPlaying = false; IsPaused = false; }
}
