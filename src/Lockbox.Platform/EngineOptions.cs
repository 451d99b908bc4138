using Lockbox.Platform.Content;
using Lockbox.Platform.Input;
using Lockbox.Platform.Scene;
using Lockbox.Platform.Storage;
using Lockbox.Platform.Web;

namespace Lockbox.Platform;

/// <summary>What the engine is built from; everything has a headless default.</summary>
public sealed class EngineOptions
{
    public PreferencesStore? Prefs { get; init; }

    /// <summary>The preference keys that are settings when there are save slots; by default those of <see cref="Project"/>.</summary>
    public IReadOnlyList<string>? SlotSettings { get; init; }
    public InputBindings? Bindings { get; init; }

    /// <summary>
    /// The game's own bindings: what the content folder's input.json and the player's changes are read onto, and what
    /// stands when that file is missing or damaged. None: an input.json brings its own names, and without one there
    /// are no named buttons or axes.
    /// </summary>
    public InputBindings? FallbackBindings { get; init; }
    public ISceneCatalog? Scenes { get; init; }

    /// <summary>
    /// The content folder every loader reads (input.json, animators, and in the window models, textures, fonts and
    /// sounds). None: only what the scenes and code bring.
    /// </summary>
    public ContentRoot? Content { get; init; }

    /// <summary>The project's settings (content/project.json): its layer names and table service, unless given below.</summary>
    public ProjectSettings? Project { get; init; }
    public LayerNames? Layers { get; init; }
    /// <summary>The table service settings; by default those of <see cref="Project"/>.</summary>
    public OnlineSettings? Online { get; init; }
    /// <summary>
    /// The language to show, whatever the player chose before (the program's <c>--language</c>); none: the player's
    /// choice kept in the preferences, or on a first start the best fit for <see cref="SystemLanguages"/>.
    /// </summary>
    public string? Language { get; init; }

    /// <summary>
    /// The languages the system asks for, most wanted first (<c>SystemLanguage.OfThisMachine()</c> in the program);
    /// none (tests): the source language, unless the player chose another.
    /// </summary>
    public IReadOnlyList<string> SystemLanguages { get; init; } = [];
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
}
