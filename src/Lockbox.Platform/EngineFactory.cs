using Lockbox.Platform.Animation;
using Lockbox.Platform.Audio;
using Lockbox.Platform.Authoring;
using Lockbox.Platform.Content;
using Lockbox.Platform.Input;
using Lockbox.Platform.Navigation;
using Lockbox.Platform.Particles;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;
using Lockbox.Platform.Services;
using Lockbox.Platform.Storage;
using Lockbox.Platform.Timing;
using Lockbox.Platform.UI;
using Lockbox.Platform.Web;

namespace Lockbox.Platform;

/// <summary>
/// Puts a whole engine together: the kernel, every room's system, the component kinds each system serves and the
/// work each does in the frame. This is the one place that reads the frame's order across rooms
/// (docs/architecture.md, "One frame").
/// </summary>
public static class EngineFactory
{
    public static Engine Create(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        var project = options.Project;
        // The project's layer names, which its scene files were written with, so components and scene files agree on them.
        var engine = new Engine(options.Layers ?? project?.LayerNames, options.ScreenWidth, options.ScreenHeight);
        var log = engine.Log;

        var prefs = options.Prefs ?? PreferencesStore.InMemory();
        // What the store found at start (a damaged file) and every later write failure, as it happens.
        prefs.ReportTo(log.Write);
        engine.Set(prefs);
        // The project's save slots: each key the project does not list as a setting is the open slot's.
        var slotSettings = options.SlotSettings ?? project?.SlotSettings;
        if (slotSettings is not null) engine.Set(SaveSlots.Open(prefs, slotSettings));
        var content = options.Content;
        engine.Set(content);
        var translator = StartLanguage(new Translator(content, log.Write), options, prefs, log.Write);
        engine.Set(translator);
        var fallback = options.FallbackBindings;
        var bindings = options.Bindings ?? LoadBindings(content, fallback, log.Write) ?? fallback ?? InputBindings.Empty;
        var input = new InputState(PlayerBindings.Apply(bindings, prefs, log.Write), log.Write) { Defaults = bindings };
        engine.Set(input);
        // Texts that name a control ("{key:Click}") name the player's own binding on the device in use.
        translator.Fields = new ControlNames(input, translator);

        var scenes = new SceneManager(engine, options.Scenes ?? new CodeSceneCatalog());
        engine.Set(scenes);
        var physics = new PhysicsWorld(engine);
        engine.Set(physics);
        var rendering = new RenderWorld(engine);
        engine.Set(rendering);
        var particles = new LiveParticleSystems();
        engine.Set(particles);
        var navigation = new NavigationSystem(engine);
        engine.Set(navigation);
        var animation = new AnimationSystem(engine);
        engine.Set(animation);
        var ui = new UISystem(engine);
        engine.Set(ui);
        var pointer = new PointerSystem(engine);
        engine.Set(pointer);
        engine.Set(new AudioSystem());
        engine.Set(new Analytics());
        engine.Set(new AppServices());
        engine.Set(new LinkOpener(log.Write));
        var web = new WebClient(options.Online ?? project?.Online ?? OnlineSettings.Default);
        engine.Set(web);
        engine.Set(new AuthorTools(engine));

        // Each kind goes to the first entry it is.
        var kinds = engine.World.Registrations;
        kinds.Add(rendering.CameraList);
        kinds.Add(rendering.Renderers);
        kinds.Add(rendering.Lights);
        kinds.Add(rendering.Volumes);
        kinds.Add<ParticleSystem>(particles);
        kinds.Add<Collider>(physics.Register, physics.Unregister);
        kinds.Add<Rigidbody>(physics.Register, physics.Unregister);
        kinds.Add<Cloth>(physics.Register, physics.Unregister);
        kinds.Add<Animator>(animation.Register, animation.Unregister);
        kinds.Add<Canvas>(ui.Register, ui.Unregister);
        kinds.Add<ScrollView>(ui.Register, ui.Unregister);
        kinds.Add<Joystick>(ui.Register, ui.Unregister);
        kinds.OnObjectDestroyed(physics.ObjectDestroyed);

        var time = engine.Time;
        engine.Hook(FramePhase.Input, () => input.BeginFrame(engine.Device));
        engine.Hook(FramePhase.FixedStep, () => physics.Step(GameTime.FixedDeltaTime));
        engine.Hook(FramePhase.FixedStep, () => animation.FixedStep(GameTime.FixedDeltaTime));
        engine.Hook(FramePhase.Pointer, pointer.Process);
        engine.Hook(FramePhase.Interface, ui.Process);
        engine.Hook(FramePhase.AfterUpdate, scenes.UpdateLoads);
        engine.Hook(FramePhase.BeforeLateUpdate, () => animation.Update(time.DeltaTime, time.UnscaledDeltaTime));
        engine.Hook(FramePhase.AfterDraw, rendering.UpdateVisibility);
        engine.Hook(FramePhase.EndOfFrame, scenes.SwitchIfRequested);
        engine.Hook(FramePhase.EndOfFrame, prefs.SaveInBackground);

        engine.Hook(FramePhase.Unload, physics.Clear);
        engine.Hook(FramePhase.Unload, rendering.Clear);
        engine.Hook(FramePhase.Unload, navigation.Clear);
        engine.Hook(FramePhase.Unload, animation.Clear);
        engine.Hook(FramePhase.Unload, ui.Clear);
        engine.Hook(FramePhase.Unload, pointer.Clear);

        // The running scene notes what the player did in it before the preferences are written.
        engine.Hook(FramePhase.Shutdown, scenes.EndActive);
        engine.Hook(FramePhase.Shutdown, prefs.Flush);
        // Requests still under way are cancelled; a later request makes a new client.
        engine.Hook(FramePhase.Shutdown, web.Dispose);
        return engine;
    }

    /// <summary>
    /// The language of the first frame: the one asked for, else the player's choice, else on a first start the
    /// system's; a system language the game lacks falls back to English when there is an English catalogue.
    /// </summary>
    private static Translator StartLanguage(Translator translator, EngineOptions options, PreferencesStore prefs, Action<string> log)
    {
        var chosen = options.Language ?? prefs.GetString(Translator.PreferenceKey);
        if (chosen.Length > 0)
        {
            if (translator.Use(chosen)) return translator;
            log($"there is no language \"{chosen}\" (content/locale has {string.Join(", ", translator.Languages.Select(l => l.Code))}); showing {translator.Language}");
        }
        if (options.SystemLanguages.Count > 0)
        {
            var otherwise = translator.Has("en") ? "en" : translator.Source.Code;
            translator.Use(SystemLanguage.Pick(options.SystemLanguages, translator.Languages, otherwise));
        }
        return translator;
    }

    private static InputBindings? LoadBindings(ContentRoot? content, InputBindings? fallback, Action<string> log) =>
        content is not null && File.Exists(content.InputFile) ? InputBindings.LoadFile(content.InputFile, fallback, log) : null;
}
