/*
 * Runs a PreferencesStore against a real file in a temporary folder and checks what lands on disk,
 * what the store reports and what the engine log says. Some tests call the store directly, others
 * put it behind a HeadlessHost, whose frames hand changes to the background writer. HoldFirstWrite
 * stops that writer at a known point through the store's BeforeWrite hook, so a test can look at
 * the file mid-write or prove that a caller waited. Results are mostly read by opening a second
 * store on the same path, which can know only what is on disk.
 */
using System.Text;
using System.Text.Json;
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Storage;
using Xunit.Abstractions;

namespace Lockbox.Platform.Tests.Storage;

/// <summary>Saving in the background, folding saves together, waiting at exit and scene change, and failing loudly.</summary>
public sealed class PreferencesSavingTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case a folder of its
    /// own and parallel runs cannot meet.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lockbox-saving-" + Guid.NewGuid().ToString("N"));

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    /// <summary>
    /// Set by Mount only after the mount succeeded; null tells Dispose that there is nothing to
    /// unmount.
    /// </summary>
    private string? _mounted;

    public void Dispose()
    {
        // Unmounting has to come first, because a folder that is still a mount point cannot be
        // deleted.
        if (_mounted is not null) Run("umount", _mounted);
        // DirectoryNotFoundException is an IOException too, so a test that returned before making
        // the folder also ends quietly here.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private PreferencesStore Open()
    {
        Directory.CreateDirectory(_dir);
        return PreferencesStore.Open(PrefsPath);
    }

    /// <summary>Holds the writer before its first write until released; <paramref name="held"/> is set once it waits.</summary>
    private static ManualResetEventSlim HoldFirstWrite(PreferencesStore store, ManualResetEventSlim? held = null)
    {
        // The caller owns the gate and must set it; the writer goes on by itself only after the
        // time limit below.
        var gate = new ManualResetEventSlim(false);
        // The counter belongs to this one hook, so calling HoldFirstWrite again on the same store
        // holds the next write afresh.
        int calls = 0;
        store.BeforeWrite = () =>
        {
            // Only call number 1 stops here. Later writes pass straight through, so setting the
            // gate once is enough. The hook runs on the writer's side, hence the interlocked
            // count.
            if (Interlocked.Increment(ref calls) != 1) return;
            held?.Set();
            // The limit keeps a failed assertion, which never opens the gate, from leaving the
            // writer stuck for good.
            gate.Wait(TimeSpan.FromSeconds(30));
        };
        return gate;
    }

    [Fact]
    public void Saves_made_while_the_writer_is_busy_fold_into_the_newest_and_the_old_file_stays_whole()
    {
        var store = Open();
        store.SetInt("level", 1);
        store.SetString("gone", "soon");
        // Puts level 1 and "gone" on disk before the hook is installed; this is the first of the
        // three writes counted below.
        store.Flush();
        using var held = new ManualResetEventSlim(false);
        using var gate = HoldFirstWrite(store, held);

        store.SetInt("level", 2);
        store.SaveInBackground();
        // The loop must not start before the writer is inside the hook. Otherwise its saves could
        // fold into the first one and the write count would come out lower.
        Assert.True(held.Wait(TimeSpan.FromSeconds(30)));
        for (int i = 3; i <= 200; i++)
        {
            store.SetInt("level", i);
            store.SetFloat("f" + (i % 7), i);
            store.SaveInBackground(); // returns at once: the game thread never writes
        }
        // No SaveInBackground follows this deletion and the next change, so it is left to the
        // Flush below to bring them to disk.
        store.DeleteKey("gone");
        store.SetString("new", "here");
        // Mid-write the file on disk is still the last complete one.
        Assert.Equal(1, PreferencesStore.Open(PrefsPath).GetInt("level"));
        Assert.True(store.IsDirty);

        // The gate opens before Flush, which would otherwise wait on the held writer until the 30
        // seconds ran out.
        gate.Set();
        store.Flush();

        // The first flush, the held write, then only the newest of the 198 saves that came meanwhile.
        Assert.Equal(3, store.WriteCount);
        Assert.False(store.IsDirty);
        var back = PreferencesStore.Open(PrefsPath);
        Assert.Equal(200, back.GetInt("level"));
        // The key is "f" plus i % 7, and the last multiple of 7 up to 200 is 196, so that is the
        // final value of f0.
        Assert.Equal(196f, back.GetFloat("f0"));
        Assert.False(back.HasKey("gone"));
        Assert.Equal("here", back.GetString("new"));
        // Equal counts rule out keys that were lost or left over beyond those checked by name.
        Assert.Equal(store.Count, back.Count);
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Fact]
    public void Exit_and_scene_change_wait_for_the_last_write()
    {
        var store = Open();
        var scenes = new CodeSceneCatalog().Add("A", _ => { }).Add("B", _ => { });
        var host = new HeadlessHost(scenes, store).Load("A");

        // Both cases share one store and host, so the order matters: Shutdown ends the engine and
        // has to come last.
        foreach (var (what, finish) in new (string, Action)[]
                 {
                     ("scene change", () => Assert.True(host.Engine.Scenes.LoadNow("B"))),
                     ("exit", host.Engine.Shutdown),
                 })
        {
            // A new hook with its own counter, so the first write of this round is held even
            // though the previous round already wrote.
            using var gate = HoldFirstWrite(store);
            store.SetString("step", what);
            host.Step(); // the end of the frame hands the change to the writer, which is held
            // The gate is opened from another thread while finish() blocks this one. If finish()
            // did not wait, the file read afterwards would still lack this round's "step".
            _ = Task.Delay(300).ContinueWith(_ => gate.Set());

            finish();

            Assert.Equal(what, PreferencesStore.Open(PrefsPath).GetString("step"));
            Assert.False(store.IsDirty, what);
        }
    }

    [Fact]
    public void A_frame_that_changed_nothing_allocates_nothing_with_a_file_behind_the_store()
    {
        var store = Open();
        var host = new HeadlessHost(new CodeSceneCatalog().Add("A", _ => { }), store).Load("A");
        store.SetInt("a", 1);
        host.Step(5);
        // The one real change must be fully written before measuring, or its save could be counted
        // against the idle frames.
        store.WaitForWrites();
        Assert.Equal(0, Allocations.Least(() => host.Step(100)));
    }

    [Fact]
    public void Unknown_top_level_members_are_kept_on_every_save()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(PrefsPath, """
            { "version": 1,
              // a later version's additions
              "achievements": [ "first door", { "at": 3, "note": "钥匙 \u00e9" } ],
              "cloud": { "enabled": true, "last": null, },
              "int": { "First": 1 },
              "seed": 12345678901234567890
            }
            """);
        var store = Open();
        // Saving twice shows that the unknown members survive a rewrite of the store's own output,
        // not only of the hand-written file.
        store.SetInt("First", 2);
        store.Flush();
        store.SetInt("First", 3);
        store.Flush();

        using var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        var root = doc.RootElement;
        Assert.Equal(3, root.GetProperty("int").GetProperty("First").GetInt32());
        // The comment, the spacing and the trailing comma of the input need not survive, so only
        // the values are compared, in compact form.
        Assert.Equal("""["first door",{"at":3,"note":"钥匙 é"}]""", Compact(root.GetProperty("achievements")));
        Assert.Equal("""{"enabled":true,"last":null}""", Compact(root.GetProperty("cloud")));
        // The number is above long.MaxValue and would lose digits as a double, so its raw text is
        // compared.
        Assert.Equal("12345678901234567890", root.GetProperty("seed").GetRawText());
        Assert.Equal(3, PreferencesStore.Open(PrefsPath).GetInt("First"));

        static string Compact(JsonElement e)
        {
            var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
                e.WriteTo(w);
            return Encoding.UTF8.GetString(buffer.ToArray());
        }
    }

    /// <summary>
    /// These names select the cases of the switch below. "read-only profile" has no case of its own
    /// and lands in default, as would a name added here without one.
    /// </summary>
    public static readonly TheoryData<string> FailingProfiles = new()
    {
        "profile path is a file", "prefs.json is a folder", "full disk", "read-only profile",
    };

    [Theory]
    [MemberData(nameof(FailingProfiles))]
    public void A_write_failure_during_play_reaches_the_engine_log_at_once_and_raises_the_notice(string kind)
    {
        string profile = Path.Combine(_dir, "profile");
        Directory.CreateDirectory(profile);
        var store = PreferencesStore.Open(Path.Combine(profile, "prefs.json"));
        var host = new HeadlessHost(new CodeSceneCatalog().Add("A", _ => { }), store).Load("A");
        host.Step(3);
        Assert.False(store.CannotSave);

        // The trouble starts during play, after a sound start; each case can be made again and healed.
        string prefs = Path.Combine(profile, "prefs.json"), temp = prefs + ".tmp";
        // Trouble runs twice before heal runs, so each trouble has to work when its obstacle is
        // already there.
        Action trouble, heal;
        switch (kind)
        {
            case "profile path is a file":
                // On the first call the profile is a folder and is removed with its contents; on
                // the second it is already a file, so the delete is skipped and the text is
                // written again.
                trouble = () => { if (Directory.Exists(profile)) Directory.Delete(profile, true); File.WriteAllText(profile, "in the way"); };
                heal = () => { File.Delete(profile); Directory.CreateDirectory(profile); };
                break;
            case "prefs.json is a folder":
                // Works because nothing has been saved yet: CreateDirectory throws if a file has
                // that name, but does nothing if the folder exists.
                trouble = () => Directory.CreateDirectory(prefs);
                heal = () => Directory.Delete(prefs);
                break;
            case "full disk":
                // A small file system of its own for the profile, filled up.
                if (!Mount(profile)) { output.WriteLine("skipped: no small file system can be mounted here (needs root on Linux)"); return; }
                string filler = Path.Combine(profile, "filler");
                // Fill appends, so the second call takes up whatever space has come free since the
                // first.
                trouble = () => Fill(filler);
                heal = () => File.Delete(filler);
                break;
            default:
                if (OperatingSystem.IsWindows()) { output.WriteLine("skipped: Windows ACLs, not file modes"); return; }
                if (Environment.UserName == "root")
                {
                    output.WriteLine("skipped: a read-only folder does not stop root");
                    return;
                }
                // Without the write bit no file can be created or renamed in the folder, while
                // listing and entering it still work.
                trouble = () =>
                {
                    if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(profile, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                };
                heal = () =>
                {
                    if (!OperatingSystem.IsWindows())
                        File.SetUnixFileMode(profile, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                };
                break;
        }
        trouble();

        // Baseline for the count below: the first failure may add one line and the second none,
        // hence before + 1.
        int before = host.Engine.Log.TotalLines;
        store.SetInt("progress", 1);
        // The failure happens on the writer's side and shows in the log some frames later, so
        // frames are stepped until it does, up to 600.
        Assert.True(host.StepUntil(() => host.Engine.Log.Contains("cannot write"), maxFrames: 600), string.Join("\n", host.Log));
        Assert.True(store.CannotSave);
        Assert.Equal(PreferencesStore.CannotSaveNotice, "无法保存进度");
        Assert.Contains(host.Log, l => l.Contains(prefs) && l.Contains("not saved"));
        Assert.Equal(1, store.GetInt("progress")); // kept in memory

        // The same trouble is not repeated for every change; the recovery is reported too.
        trouble();
        store.SetInt("progress", 2);
        host.Step(5);
        // The second failing write has to end, and one more frame has to run, before the count can
        // show that nothing was added.
        store.WaitForWrites();
        host.Step();
        Assert.Equal(before + 1, host.Engine.Log.TotalLines);

        heal();
        store.SetInt("progress", 3);
        Assert.True(host.StepUntil(() => host.Engine.Log.Contains("written again"), maxFrames: 600), string.Join("\n", host.Log));
        Assert.False(store.CannotSave);
        // Values 1 and 2 never reached the disk; the first write that works carries the newest
        // one.
        Assert.Equal(3, PreferencesStore.Open(prefs).GetInt("progress"));
    }

    /// <summary>
    /// Returns false when not root on Linux or when the mount fails, and the caller then skips its
    /// case. A successful mount covers the folder with an empty file system.
    /// </summary>
    private bool Mount(string dir)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return false;
        // At 64 KiB, some 64 blocks of Fill are enough to run it full.
        if (!Run("mount", $"-t tmpfs -o size=64k tmpfs {dir}")) return false;
        _mounted = dir;
        return true;
    }

    /// <summary>
    /// True only for exit code 0. A program that cannot be started raises Win32Exception and counts
    /// as false, so callers need no check for its presence.
    /// </summary>
    private static bool Run(string program, string args)
    {
        try
        {
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(program, args) { UseShellExecute = false, RedirectStandardError = true });
            p!.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>Writes <paramref name="path"/> until the disk under it is full.</summary>
    private static void Fill(string path)
    {
        var block = new byte[1024];
        try
        {
            // A buffer size of 1 turns buffering off, so each block goes to the disk at once and
            // the full disk shows as an IOException in the loop.
            using var f = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 1);
            // The upper limit stops at about 100 MB should the disk turn out not to be small.
            for (int i = 0; i < 100_000; i++) f.Write(block);
        }
        catch (IOException) { } // full
    }

    [Fact]
    public async Task A_stale_temporary_file_that_is_a_pipe_or_a_link_neither_blocks_nor_redirects_the_write()
    {
        if (!OperatingSystem.IsLinux()) { output.WriteLine("skipped: the pipe is made with mkfifo"); return; }
        var store = Open();
        string temp = PrefsPath + ".tmp", victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "untouched");
        // The second round can plant its link only if the first round's write removed the pipe,
        // which the last assertion of the loop checks.
        foreach (var kind in new[] { "pipe", "link" })
        {
            if (kind == "pipe") Assert.True(Run("mkfifo", temp));
            else File.CreateSymbolicLink(temp, victim);
            store.SetString("k", kind);

            // Opening a pipe for writing blocks until someone reads it. The flush therefore runs
            // on another thread and races a 20 second delay, so a hang fails the test and does not
            // stall it.
            var flush = Task.Run(store.Flush);
            Assert.True(await Task.WhenAny(flush, Task.Delay(TimeSpan.FromSeconds(20))) == flush, $"{kind}: the write did not end");

            Assert.Equal(kind, PreferencesStore.Open(PrefsPath).GetString("k"));
            // Renaming the planted link into place would leave prefs.json as a link; a null target
            // shows that it is a plain file.
            Assert.Null(new FileInfo(PrefsPath).LinkTarget);
            Assert.False(File.Exists(temp));
        }
        Assert.Equal("untouched", File.ReadAllText(victim));
    }

    [Fact]
    public void What_the_store_found_at_start_reaches_an_engine_made_later()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(PrefsPath, "{ \"version\": \"one\" }");
        // No log callback is given and no engine exists yet, so the store has to keep its message
        // until the host below is made with it.
        var store = PreferencesStore.Open(PrefsPath);

        var host = new HeadlessHost(prefs: store);

        Assert.Contains(host.Log, l => l.Contains("has no version number") && l.Contains("moved to"));
    }
}
