/*
 * Open gets the sound device ready and hands out the backend, or null without one. Play looks up a
 * source's voice, or makes one as a raylib alias of a clip that is loaded once and kept in _clips.
 * Update, meant to run each frame, then carries the voices on: volume, looping, end reports and
 * the release of voices whose source was destroyed. The voices in _voices borrow their samples
 * from _clips, so aliases are unloaded before clips, and clips before the device closes.
 */
using Lockbox.Platform.Content;
using Lockbox.Platform.Audio;
using Raylib_cs;

namespace Lockbox.Desktop.Sound;

/// <summary>
/// Plays audio sources through raylib: each source gets its own voice of its clip (content/sounds/NAME, with or
/// without .wav/.ogg/.mp3/.flac), at its volume times its mixer group's level, looping if asked. A missing or
/// unreadable clip is named in one log line and stays silent.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private static readonly string[] Extensions = [".wav", ".ogg", ".mp3", ".flac"];

    private readonly ContentRoot _content;
    private readonly string _directory;
    private readonly AudioSystem _system;
    private readonly Action<string> _log;
    /// <summary>
    /// A null value records a clip that could not be loaded, so later plays neither search the disk
    /// nor log again.
    /// </summary>
    private readonly Dictionary<string, Raylib_cs.Sound?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<AudioSource> _gone = new();

    private sealed class Voice(Raylib_cs.Sound sound, string clip)
    {
        public readonly Raylib_cs.Sound Sound = sound;
        public readonly string Clip = clip;
        public bool Paused;
        /// <summary>
        /// The last computed level, before its final clamp. With gains of zero or more, -1 matches
        /// none, so a new voice's first level is sent to raylib.
        /// </summary>
        public float Volume = -1;
    }

    private RaylibAudio(ContentRoot content, AudioSystem system, Action<string> log)
    {
        _content = content;
        _directory = content.Sounds;
        _system = system;
        _log = log;
    }

    /// <summary>The backend, or null (after one log line) when no sound device opens: the game then runs silently.</summary>
    public static RaylibAudio? Open(ContentRoot content, AudioSystem system, Action<string> log)
    {
        // The result tells AlsaQuiet whether to give the error handler back; While itself returns
        // nothing, so readiness is asked again below.
        AlsaQuiet.While(() =>
        {
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        });
        if (!Raylib.IsAudioDeviceReady())
        {
            log("sound: no audio device could be opened; the game runs silently");
            return null;
        }
        return new RaylibAudio(content, system, log);
    }

    public void Play(AudioSource source)
    {
        // A voice is tied to the clip it was made from, so a source that changed its clip needs a
        // new one. The old clip stays cached.
        if (_voices.TryGetValue(source, out var v) && v.Clip != source.clip)
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
            _voices.Remove(source);
            v = null;
        }
        if (v is null)
        {
            // Without a voice, Stop and Pause do nothing for this source and Update does not
            // report it finished.
            if (Clip(source.clip) is not { } clip) return;
            v = new Voice(Raylib.LoadSoundAlias(clip), source.clip);
            _voices[source] = v;
        }
        ApplyVolume(source, v);
        if (v.Paused)
        {
            v.Paused = false;
            Raylib.ResumeSound(v.Sound);
        }
        else Raylib.PlaySound(v.Sound);
    }

    public void Stop(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v)) return;
        // Otherwise the next Play would resume the stopped sound instead of starting it from the
        // beginning.
        v.Paused = false;
        Raylib.StopSound(v.Sound);
    }

    public void Pause(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v)) return;
        v.Paused = true;
        Raylib.PauseSound(v.Sound);
    }

    /// <summary>Once per frame: follows mixer levels, restarts looping clips, reports clips that ended.</summary>
    public void Update()
    {
        foreach (var (source, v) in _voices)
        {
            if (source.IsDestroyed) { _gone.Add(source); continue; }
            // raylib counts a paused sound as not playing, so without this test it would be
            // restarted or reported as finished.
            if (!source.isPlaying || v.Paused) continue;
            ApplyVolume(source, v);
            if (Raylib.IsSoundPlaying(v.Sound)) continue;
            if (source.loop) Raylib.PlaySound(v.Sound);
            else _system.NotifyFinished(source);
        }
        foreach (var s in _gone)
        {
            var v = _voices[s];
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
            _voices.Remove(s);
        }
        _gone.Clear();
    }

    private void ApplyVolume(AudioSource source, Voice v)
    {
        // Volume 1.5 in a group at gain 0.5 gives 1 × 0.5 = 0.5; a source with no group uses gain
        // 1.
        float vol = Math.Clamp(source.volume, 0f, 1f) * (source.mixerGroup.Length > 0 ? _system.Gain(source.mixerGroup) : 1f);
        if (vol == v.Volume) return;
        v.Volume = vol;
        // A gain above 1 can lift the product out of range: 0.8 × 2 is remembered as 1.6 but sent
        // as 1.
        Raylib.SetSoundVolume(v.Sound, Math.Clamp(vol, 0f, 1f));
    }

    private Raylib_cs.Sound? Clip(string name)
    {
        if (_clips.TryGetValue(name, out var s)) return s;
        s = null;
        var path = Find(name);
        if (path is null) _log($"sound \"{name}\": file not found in {_directory}; it stays silent");
        else if (Refused(path) is { } problem) _log($"sound \"{name}\": {problem}; it stays silent");
        else
        {
            var sound = Raylib.LoadSound(path);
            if (Raylib.IsSoundValid(sound)) s = sound;
            else _log($"sound \"{name}\": unreadable audio file {path}; it stays silent");
        }
        _clips[name] = s;
        return s;
    }

    /// <summary>Why raylib must not open this file (a pipe, a device, too big, a link out of content/), or null.</summary>
    private string? Refused(string path) => ContentFile.Refusal(path, ContentFile.AssetLimit, _content.Directory);

    private string? Find(string name)
    {
        if (_content.SafePathOf($"{ContentRoot.SoundsFolder}/{name}") is not { } path) return null;
        // The exact name wins, then the order of Extensions: "door" finds door.wav before
        // door.ogg.
        if (File.Exists(path)) return path;
        foreach (var ext in Extensions)
            if (File.Exists(path + ext)) return path + ext;
        return null;
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values)
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
        _voices.Clear();
        foreach (var s in _clips.Values)
            if (s is { } sound) Raylib.UnloadSound(sound);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
