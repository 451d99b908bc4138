/*
 * Plays clips through the real sound device, using small WAV files and links made on the spot, and
 * checks both the engine's view of each source and the lines logged. RaylibAudio.Open returns null
 * when there is no device, and each test then ends early. Otherwise the result must be set as the
 * engine's Backend before any Play, and its Update called for playback to move on. Clean-up
 * detaches the backend before disposing it, then deletes the temporary content.
 */
using Lockbox.Desktop.Sound;
using Lockbox.Desktop.Tests.Window;
using Lockbox.Platform;
using Lockbox.Platform.Audio;
using Lockbox.Platform.Content;

namespace Lockbox.Desktop.Tests.Sound;

/// <summary>
/// xUnit does not run tests of one collection at the same time, so these do not overlap with others
/// in the same collection.
/// </summary>
[Collection(WindowCollection.Name)]
/// <remarks>./test.sh points ALSA at a silent sink (ALSA_CONFIG_PATH) so the device path runs on machines without a
/// sound card; without it the silent path is what runs.</remarks>
public sealed class RaylibAudioTests
{
    /// <summary>A 16-bit mono PCM WAV file of a quiet tone.</summary>
    private static void WriteWav(string path, double seconds)
    {
        const int rate = 22050;
        // The cast drops the fraction: 0.05 s at 22050 a second is 1102.5, so 1102 samples are
        // written.
        int samples = (int)(rate * seconds);
        using var w = new BinaryWriter(File.Create(path));
        // The size counts what follows this field: 36 bytes of remaining header plus two bytes a
        // sample, so 1102 samples give 2240.
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        // BinaryWriter picks the width from the argument's type, so the short casts are part of
        // the format; without them these fields would take four bytes and shift the rest of the
        // header. The fields are the chunk size, PCM, one channel, samples and bytes a second,
        // bytes a frame and bits a sample.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2);
        for (int i = 0; i < samples; i++) w.Write((short)(Math.Sin(i * 2 * Math.PI * 440 / rate) * 2000));
    }

    [Fact]
    public void Sources_play_through_the_device_or_stay_silent_after_one_line_without_one()
    {
        var e = EngineFactory.Create();
        var log = new List<string>();
        var content = new ContentRoot(Directory.CreateTempSubdirectory("lockbox-sounds").FullName);
        var dir = Directory.CreateDirectory(content.Sounds).FullName;
        var audio = RaylibAudio.Open(content, e.Audio, log.Add);
        try
        {
            if (audio is null)
            {
                // No sound card here: the game runs silently after saying so once.
                Assert.Single(log);
                Assert.Contains("silently", log[0]);
                return;
            }
            Console.WriteLine("sound device opened (silent sink)");
            e.Audio.Backend = audio;
            var source = e.CreateObject("Speaker").AddComponent<AudioSource>();
            source.clip = "door-creak";
            source.Play();
            source.Stop();
            source.Play();
            audio.Update();
            // No file for door-creak exists, and it is played twice, yet the reason is logged only
            // once.
            Assert.Single(log, l => l.Contains("door-creak", StringComparison.Ordinal));
            Assert.True(source.isPlaying, "the model keeps its state even when the clip is silent");

            // A real clip: a short one ends and the source reads as stopped; a looping one keeps playing.
            WriteWav(Path.Combine(dir, "tick.wav"), seconds: 0.05);
            var once = e.CreateObject("Once").AddComponent<AudioSource>();
            once.clip = "tick";
            var looped = e.CreateObject("Loop").AddComponent<AudioSource>();
            // One clip is named without its extension and the other with it; both must find
            // tick.wav.
            looped.clip = "tick.wav";
            looped.loop = true;
            looped.mixerGroup = "Effect";
            // Turning the group far down must not end the looping source: being barely heard is
            // not the same as being stopped.
            e.Audio.SetFloat("Effect", -80f);
            once.Play();
            looped.Play();
            var deadline = DateTime.UtcNow.AddSeconds(5);
            // The source reads as stopped only after Update has noticed the end of the clip, so
            // the loop keeps calling it. The deadline turns a clip that never ends into a failed
            // check instead of a hang.
            while (once.isPlaying && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(10);
                audio.Update();
            }
            Assert.False(once.isPlaying, "a finished clip stops its source");
            Assert.True(looped.isPlaying, "a looping clip goes on");
            // The whole log still holds the one line about door-creak, so the real clips played
            // without complaint.
            Assert.Contains("door-creak", Assert.Single(log));
        }
        finally
        {
            // Detached first, so the engine no longer holds the backend when it is disposed.
            e.Audio.Backend = null;
            audio?.Dispose();
            Directory.Delete(content.Directory, true);
        }
    }

    [Fact]
    public void A_sound_file_that_is_a_pipe_or_leads_out_of_content_stays_silent_with_a_reason()
    {
        if (!OperatingSystem.IsLinux())
        {
            Console.WriteLine("skipped: the pipe and the link are made the Linux way");
            return;
        }
        var e = EngineFactory.Create();
        var log = new List<string>();
        var content = Directory.CreateTempSubdirectory("lockbox-content").FullName;
        var dir = Path.Combine(content, "sounds");
        Directory.CreateDirectory(dir);
        // Waiting for mkfifo makes sure the pipe exists before the clip is played; otherwise the
        // file would simply be missing.
        System.Diagnostics.Process.Start("mkfifo", Path.Combine(dir, "pipe.wav")).WaitForExit();
        // The real file lies beside the content folder, with that folder's unique name in its own
        // so that parallel runs do not collide. It is a valid clip, so only its place can be the
        // reason for refusing it.
        WriteWav(Path.Combine(Path.GetTempPath(), $"outside-{Path.GetFileName(content)}.wav"), 0.05);
        File.CreateSymbolicLink(Path.Combine(dir, "away.wav"), Path.Combine(Path.GetTempPath(), $"outside-{Path.GetFileName(content)}.wav"));
        var audio = RaylibAudio.Open(new ContentRoot(content), e.Audio, log.Add);
        try
        {
            if (audio is null)
            {
                Console.WriteLine("skipped: no sound device, so no sound file is opened at all");
                return;
            }
            e.Audio.Backend = audio;
            foreach (var clip in new[] { "pipe", "away" })
            {
                var source = e.CreateObject(clip).AddComponent<AudioSource>();
                source.clip = clip;
                source.Play(); // a pipe opened for reading would block here for ever
            }
            audio.Update();
            Assert.Contains(log, l => l.Contains("\"pipe\"") && l.Contains("named pipe") && l.Contains("silent"));
            Assert.Contains(log, l => l.Contains("\"away\"") && l.Contains("leads outside the content folder"));
        }
        finally
        {
            e.Audio.Backend = null;
            audio?.Dispose();
            Directory.Delete(content, true);
            // Deleting the content folder removes the link but not the file it points to, so that
            // file is deleted separately.
            File.Delete(Path.Combine(Path.GetTempPath(), $"outside-{Path.GetFileName(content)}.wav"));
        }
    }
}
