namespace Lockbox.Platform.Audio;

/// <summary>What plays sound. Headless runs use the silent default; the desktop program supplies a real one.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    void Pause(AudioSource source);
}
