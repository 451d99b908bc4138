/*
 * Puts awkward files where content is expected and checks that ContentFile.Read, and the loaders
 * that read content files, refuse them with a reason and do not hang. Each test gets a root of its
 * own with two sibling folders, content and outside, so a link can lead from one to the other.
 * Make creates the file of a given kind, and the two data tables pair kinds with refusals or with
 * loaders. Reads that could block run on another task and race a 20 second delay, because a stuck
 * read would otherwise stop the whole run.
 */
using System.Diagnostics;
using Lockbox.Platform.Animation;
using Lockbox.Platform.Content;
using Lockbox.Platform.Input;
using Lockbox.Platform.Rendering;
using Xunit.Abstractions;

namespace Lockbox.Platform.Tests.Content;

/// <summary>
/// Only regular files inside the content folder, within a size cap, are read: a named pipe must not hang a load, an
/// endless device must not fill memory, and a link must not lead out of content/.
/// </summary>
public sealed class ContentFileTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    /// <summary>
    /// The GUID keeps the roots of tests apart, also when several runs share the system's temporary
    /// folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "lockbox-files-" + Guid.NewGuid().ToString("N"));
    private string Content => Path.Combine(_root, "content");
    private string Outside => Path.Combine(_root, "outside");

    /// <summary>
    /// The file outside holds valid JSON, so a loader that followed a link to it would not stumble
    /// over its text; only the check on where the link leads can refuse it.
    /// </summary>
    public ContentFileTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(Content);
        Directory.CreateDirectory(Outside);
        File.WriteAllText(Path.Combine(Outside, "secret.txt"), "{}");
    }

    public void Dispose()
    {
        // A root that cannot be removed is left behind, since a failed cleanup says nothing about
        // the behaviour under test. Deleting recursively removes links themselves, not what they
        // point to.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>Puts a special file of <paramref name="kind"/> at <paramref name="path"/>; false where the system cannot.</summary>
    private bool Make(string kind, string path, string contents = "{}")
    {
        // Elsewhere than on Linux only the four kinds named here are made. For the others the
        // result is false, and the calling test ends early after this line in its output.
        if (!OperatingSystem.IsLinux() && kind is not ("regular" or "folder" or "too big" or "missing"))
        {
            _output.WriteLine($"skipped: {kind} is made with Linux devices and mkfifo");
            return false;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "regular": File.WriteAllText(path, contents); break;
            // One byte over the limit is the smallest file that must be refused.
            case "too big": File.WriteAllBytes(path, new byte[ContentFile.SettingsLimit + 1]); break;
            // Waiting for mkfifo to end makes sure the pipe exists before the test tries to read
            // it.
            case "named pipe": Process.Start("mkfifo", path).WaitForExit(); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to /dev/urandom": File.CreateSymbolicLink(path, "/dev/urandom"); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "link out of content": File.CreateSymbolicLink(path, Path.Combine(Outside, "secret.txt")); break;
            // A relative link is resolved from the folder it lies in: from content/scenes, "../.."
            // is the root, which leads to outside/secret.txt. It therefore works only for a path
            // one folder deep in content.
            case "relative link out of content": File.CreateSymbolicLink(path, "../../outside/secret.txt"); break;
            case "link inside content":
                File.WriteAllText(Path.Combine(Content, "real.json"), contents);
                File.CreateSymbolicLink(path, Path.Combine(Content, "real.json"));
                break;
            // The link names itself, so following it never arrives at a file.
            case "link loop": File.CreateSymbolicLink(path, path); break;
            // Makes nothing, though the parent folder now exists, so the file itself is what is
            // missing.
            case "missing": break;
        }
        return true;
    }

    /// <summary>
    /// Pairs each kind with a part of the expected message; null means the file must be read.
    /// </summary>
    public static readonly TheoryData<string, string?> Kinds = new()
    {
        { "regular", null },
        { "link inside content", null },
        { "named pipe", "is a named pipe" },
        { "link to /dev/zero", "is a device" },
        { "link to /dev/urandom", "is a device" },
        { "folder", "is a folder" },
        { "too big", "larger than the limit of 4 MB" },
        { "link out of content", "leads outside the content folder" },
        { "relative link out of content", "leads outside the content folder" },
        { "link loop", "loop of links" },
        { "missing", "does not exist" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Only_regular_files_inside_the_content_folder_within_the_cap_are_read(string kind, string? refusal)
    {
        string path = Path.Combine(Content, "scenes", "S.json");
        if (!Make(kind, path)) return;

        // Reading a pipe with no writer, or a device with no end, may never return and cannot be
        // cancelled from here, so the read gets a task of its own.
        var read = Task.Run(() => ContentFile.Read(path, ContentFile.SettingsLimit, Content));
        // WhenAny returns whichever task ended first; if that is the delay, the read is stuck and
        // the test fails instead of waiting on.
        Assert.True(await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(20))) == read, $"{kind}: reading did not end");

        if (refusal is null)
        {
            Assert.Equal("{}"u8.ToArray(), await read);
            return;
        }
        var e = await Assert.ThrowsAsync<ContentFileException>(() => read);
        Assert.Contains(refusal, e.Message);
        // The message must also carry the path, so that a content author can tell which file was
        // refused.
        Assert.Contains(path, e.Message);
    }

    [Fact]
    public void A_content_folder_reached_through_a_link_is_still_the_content_folder()
    {
        File.WriteAllText(Path.Combine(Content, "input.json"), "{}");
        string linked = Path.Combine(_root, "linked-content");
        // Both the file's path and the root handed to Read go through this link, while the real
        // folder has another name. A plain comparison of resolved file against unresolved root
        // would wrongly refuse input.json.
        Directory.CreateSymbolicLink(linked, Content);
        // A folder inside content that leads out of it is refused as well.
        Directory.CreateSymbolicLink(Path.Combine(Content, "scenes"), Outside);

        Assert.Equal("{}"u8.ToArray(), ContentFile.Read(Path.Combine(linked, "input.json"), ContentFile.SettingsLimit, linked));
        // Here secret.txt is a regular file and the link is the folder above it, so checking only
        // the last part of the path would let it through.
        var e = Assert.Throws<ContentFileException>(() => ContentFile.Read(Path.Combine(linked, "scenes", "secret.txt"), ContentFile.SettingsLimit, linked));
        Assert.Contains("leads outside", e.Reason);
    }

    /// <summary>Each loader, given a named pipe or a link out of content/ where its file goes, refuses it by name.</summary>
    public static readonly TheoryData<string, string> Loaders = new()
    {
        { "scene", "named pipe" }, { "prefab", "named pipe" }, { "material", "named pipe" }, { "animator", "named pipe" },
        { "input.json", "named pipe" }, { "project.json", "named pipe" },
        { "scene", "link out of content" }, { "prefab", "link out of content" }, { "material", "link out of content" },
        { "animator", "link out of content" }, { "input.json", "link out of content" }, { "project.json", "link out of content" },
        { "scene", "link to /dev/zero" }, { "project.json", "link to /dev/zero" },
    };

    [Theory]
    [MemberData(nameof(Loaders))]
    public async Task Every_loader_refuses_a_special_file_by_name_and_goes_on(string loader, string kind)
    {
        // The other loaders need a sound project.json, so that the special file is the one thing
        // that can go wrong. When project.json is under test, its place must stay free for Make.
        if (loader != "project.json") File.WriteAllText(Path.Combine(Content, "project.json"), """{ "name": "T", "startScene": "S" }""");
        string file = loader switch
        {
            "scene" => "scenes/S.scene.json",
            "prefab" => "prefabs/P.prefab.json",
            "material" => "materials/M.json",
            "animator" => "animators/A.json",
            _ => loader,
        };
        // Only a scene that places the prefab causes it to be read, so the scene itself is a
        // regular file that refers to P.
        if (loader == "prefab") Make("regular", Path.Combine(Content, "scenes", "S.scene.json"), """{ "objects": [ { "prefab": "P" } ] }""");
        if (!Make(kind, Path.Combine(Content, file))) return;

        var loading = Task.Run(() => Load(loader));
        Assert.True(await Task.WhenAny(loading, Task.Delay(TimeSpan.FromSeconds(20))) == loading, $"{loader}: loading did not end");
        string said = await loading;
        _output.WriteLine(said);
        // The report must contain the file's name without its folders, for example "P.prefab.json"
        // for the prefab.
        Assert.Contains(Path.GetFileName(file), said);
        Assert.Contains(kind switch
        {
            "named pipe" => "is a named pipe",
            "link to /dev/zero" => "is a device",
            _ => "leads outside the content folder",
        }, said);
    }

    /// <summary>What the loader reported.</summary>
    private string Load(string loader)
    {
        // Collects the messages of loaders that report and carry on; the scene and prefab cases
        // leave it empty and return the exception's message instead.
        var log = new List<string>();
        switch (loader)
        {
            case "scene":
            case "prefab":
                var catalog = new ContentSceneCatalog(new ContentRoot(Content));
                // Scenes and prefabs have no fallback: Prepare throws, and the refusal of a prefab
                // reaches the caller through the scene that places it.
                var e = Assert.Throws<SceneLoadException>(() => catalog.Prepare("S"));
                return e.Message;
            case "material":
                // A refused material gives null and one or more log lines, so the caller can go on
                // without it.
                Assert.Null(new MaterialLibrary(new ContentRoot(Content), log.Add).Get("M"));
                break;
            case "animator":
                Assert.Null(new AnimatorLibrary(new ContentRoot(Content)).Get("A", log.Add));
                break;
            case "input.json":
                // Same, not Equal: the loader must give back the very fallback it was handed
                // rather than bindings built from part of the file.
                Assert.Same(ShippedBindings.Default, InputBindings.LoadFile(Path.Combine(Content, "input.json"), ShippedBindings.Default, log.Add));
                break;
            default:
                // Refused project settings fall back to the shared default instance, with the
                // reason added to the list.
                Assert.Same(ProjectSettings.Default, ProjectSettings.Load(new ContentRoot(Content), log));
                break;
        }
        return string.Join("\n", log);
    }
}
