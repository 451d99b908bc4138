using System.Globalization;

namespace Lockbox.Desktop;

/// <summary>The program's options.</summary>
public sealed class CommandLine
{
    public bool Help { get; private set; }
    public string? Scene { get; private set; }
    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public bool Check { get; private set; }
    /// <summary>Bake light: the scene named, or every scene with static meshes (empty).</summary>
    public string? Bake { get; private set; }
    public string? Tour { get; private set; }
    public string? ProfileDirectory { get; private set; }
    public string? Schema { get; private set; }
    public string? Reference { get; private set; }
    public bool Fullscreen { get; private set; }
    public string? Screenshot { get; private set; }
    public bool Touch { get; private set; }
    public string? ContentDirectory { get; private set; }
    public bool Watch { get; private set; }
    /// <summary><c>--edit [SCENE]</c>: the scene editor; <see cref="EditScene"/> is the scene named after it, if any.</summary>
    public bool Edit { get; private set; }
    public string? EditScene { get; private set; }
    public string? TraceEvents { get; private set; }
    public string? ExtractTexts { get; private set; }
    public string? Language { get; private set; }

    /// <summary>A published build (tools/publish.sh) is for players: no hot reload.</summary>
    public static bool Published { get; } =
#if PUBLISHED
        true;
#else
        false;
#endif
    public string? Service { get; private set; }

    public const string HelpText = """
        Lockbox: a first-person puzzle adventure.

        Usage: Lockbox [options]

          --scene NAME        start in scene NAME (default: startScene of content/project.json)
          --headless          run without a window (with --frames N, default 60), printing the log and a summary
          --frames N          stop after N frames, or sooner if the game quits (headless runs and screenshots)
          --screenshot FILE   draw --frames N frames (default 10), save the window as a PNG and exit
          --fullscreen        start in full screen (F11 toggles it)
          --touch             the mouse acts as one finger, to play the touch controls on a desktop
          --profile DIR       keep the settings and the save slots in DIR
                              (default: the user's data folder, or $LOCKBOX_PROFILE)
          --content DIR       the game's content folder, read for everything (default: found beside the program)
          --service URL       the table service that "service:/path" addresses of scenes reach (default: the
                              "online" block of content/project.json; "embedded" runs one beside the game)
          --check             check every file under content/, print each problem, exit 1 if there is one
          --tour FILE         look round the scene from a set of viewpoints, save them as one contact sheet (PNG), exit
          --bake [SCENE]      bake the light of SCENE's static meshes and lights (default: every scene that has
                              any) into content/scenes/SCENE.bake, on every core, and exit
          --extract-texts [FILE]  write every text a player can see into a template catalogue (default:
                              content/locale/messages.pot); translators make each language's .po from it
          --language CODE     show the game in this language (zh, en ...), whatever the settings say
          --schema [FILE]     write a JSON Schema of the scene format with every component kind (default: stdout)
          --reference DIR     write the component reference (Markdown pages) into DIR, e.g. docs/reference
          --watch             reload the scene when a scene, prefab, material or animator file is saved,
                              and its light bake when a new one is saved
                              (authors; not in a published build)
          --edit [SCENE]      open SCENE (default: --scene, else the start scene) in the scene editor, in the window
                              (authors; not in a published build; see docs/editor.md)
          --trace-events FILE write every event-list firing to FILE (source object.list → target.operation(argument))
          --help              show this text

        In the game: F3 the authors' overlay, F4 the scene editor (not in a published build), F11 full screen,
        F12 screenshot (saved beside the preferences).

        """;

    /// <summary>True (with the message) when a published build refuses an option that is for authors.</summary>
    private static bool AuthorsOnly(string option, out string error)
    {
        error = Published ? $"{option} is for authors and is not in a published build; run the game from its sources" : "";
        return Published;
    }

    public static bool TryParse(string[] args, out CommandLine options, out string error)
    {
        options = new CommandLine();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--help" or "-h" or "-?": options.Help = true; break;
                case "--headless": options.Headless = true; break;
                case "--check": options.Check = true; break;
                case "--fullscreen": options.Fullscreen = true; break;
                case "--touch": options.Touch = true; break;
                case "--watch":
                    if (AuthorsOnly(a, out error)) return false;
                    options.Watch = true;
                    break;
                case "--edit":
                    if (AuthorsOnly(a, out error)) return false;
                    options.Edit = true;
                    options.EditScene = Next();
                    break;
                case "--schema": options.Schema = Next() ?? "-"; break;
                case "--bake": options.Bake = Next() ?? ""; break;
                case "--extract-texts": options.ExtractTexts = Next() ?? ""; break;
                case "--scene" or "--profile" or "--content" or "--screenshot" or "--frames" or "--service" or "--trace-events" or "--language" or "--tour" or "--reference":
                {
                    var v = Next();
                    if (v is null) { error = $"{a} needs a value"; return false; }
                    switch (a)
                    {
                        case "--scene": options.Scene = v; break;
                        case "--profile": options.ProfileDirectory = v; break;
                        case "--content": options.ContentDirectory = v; break;
                        case "--screenshot": options.Screenshot = v; break;
                        case "--tour": options.Tour = v; break;
                        case "--trace-events": options.TraceEvents = v; break;
                        case "--reference": options.Reference = v; break;
                        case "--language": options.Language = v; break;
                        case "--service":
                            if (v != Lockbox.Platform.Web.OnlineSettings.Embedded && !Lockbox.Platform.Web.OnlineSettings.IsHttpAddress(v))
                            { error = $"--service needs an http or https address or \"embedded\", not \"{v}\""; return false; }
                            options.Service = v;
                            break;
                        default:
                            if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                            { error = $"--frames needs a positive whole number, not \"{v}\""; return false; }
                            options.Frames = n;
                            break;
                    }
                    break;
                }
                default: error = $"unknown option \"{a}\""; return false;
            }
        }
        if (options.Screenshot is not null && options.Frames is null) options.Frames = 10;
        if (options.Tour is not null) options.Frames = Window.Tour.FrameCount;
        return true;
    }
}
