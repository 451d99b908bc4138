using Lockbox.Platform.Content;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Audio;

/// <summary>Plays a sound clip from content/sounds. Without a sound device it keeps its state and stays silent.</summary>
[Description("Plays a sound clip from content/sounds. Without a sound device it keeps its state and stays silent.")]
public class AudioSource : Component
{
    [Asset(ContentRoot.SoundsFolder)] public string clip = "";
    public float volume = 1f;
    public bool loop;
    public bool playOnAwake;
    /// <summary>Mixer group whose level applies: "Music" or "Effect" (empty: none).</summary>
    public string mixerGroup = "";

    public bool isPlaying { get; private set; }
    public bool IsPaused { get; private set; }

    protected internal override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    public void Play() { isPlaying = true; IsPaused = false; Engine.Audio.Played(this); }
    public void Stop() { isPlaying = false; IsPaused = false; Engine.Audio.Stopped(this); }
    public void Pause() { if (isPlaying) { isPlaying = false; IsPaused = true; Engine.Audio.Paused(this); } }
    public void UnPause() { if (IsPaused) { isPlaying = true; IsPaused = false; Engine.Audio.Played(this); } }

    protected internal override void OnDisable() => Stop();

    /// <summary>The backend reports that a clip played to its end.</summary>
    internal void Finished() { isPlaying = false; IsPaused = false; }
}
