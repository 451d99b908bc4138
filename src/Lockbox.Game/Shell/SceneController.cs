using System.Collections;
using Lockbox.Game.Core;
using Lockbox.Platform.Content;

namespace Lockbox.Game.Shell;

/// <summary>
/// Sits in every scene: wakes the analytics service, applies the frame-rate and landscape rules, offers the scene
/// changes (at once, in the background behind a progress bar, from a stored value, in turn or at random), links,
/// time scale and quitting, and fires <see cref="escDown"/> when Escape (the back key) goes down.
/// </summary>
[Description("Sits in every scene: wakes the analytics service, applies the frame-rate and landscape rules, offers the scene changes (at once, in the background behind a progress bar, from a stored value, in turn or at random), links, time scale and quitting, and fires escDown when Escape (the back key) goes down.")]
public class SceneController : Component, IUpdate
{
    /// <summary>Progress at which a held-back background load has finished preparing.</summary>
    private const float ReadyProgress = 0.9f;

    [Description("The scenes countLoadScene and randomLoadScene choose from.")]
    public List<string> scnenNames = new();

    /// <summary>The scene that the next background load loads.</summary>
    [Description("The scene that the next background load loads.")]
    public string loadSceneStr = "";
    [Description("An image whose fill shows the progress of a background load.")]
    public Image? processImage;

    /// <summary>The running background load, if any.</summary>
    [Description("The running background load, if any.")]
    public SceneLoadOperation? async;

    /// <summary>Any value of 1 or more pins the frame rate to 30; 0 or less leaves it to the platform.</summary>
    [Description("Any value of 1 or more pins the frame rate to 30; 0 or less leaves it to the platform.")]
    public int frameRate = -1;

    /// <summary>The next index of <see cref="countLoadScene"/>.</summary>
    [Description("The next index of countLoadScene.")]
    public int count;
    [Description("Fires when Escape goes down (leave the room, open the menu).")]
    public EventList escDown = new();

    /// <summary>Where <see cref="randomLoadScene"/> draws from; tests give a seeded one.</summary>
    public Random Random { get; set; } = Random.Shared;

    protected override void Awake()
    {
        Engine.Analytics.Initialize();
        if (frameRate >= 1) Engine.Time.TargetFrameRate = 30;
    }

    protected override void Start()
    {
        // Either landscape direction, never portrait.
        var app = Engine.App;
        app.Orientation = Lockbox.Platform.Services.ScreenOrientation.AutoRotation;
        app.AutorotateToLandscapeLeft = true;
        app.AutorotateToLandscapeRight = true;
        app.AutorotateToPortrait = false;
        app.AutorotateToPortraitUpsideDown = false;
    }

    public void Update()
    {
        if (Engine.Input.GetKeyDown(Key.Escape) && !SettingsTookEscape()) escDown.Invoke();
    }

    /// <summary>The settings or save slot panel shows, or closed on this press: the press was the panel's, not a way out of the scene.</summary>
    private bool SettingsTookEscape() =>
        Engine.FindObjectOfType<SettingsController>() is { TookCancel: true } || Engine.FindObjectOfType<SlotsController>() is { TookCancel: true };

    [Description("Opens a web address in the player's browser.")]
    public void loadURL(string value) => Engine.Links.Open(value ?? "");

    [Description("Sets loadSceneStr.")]
    public void setLoadSceneStr(string value) => loadSceneStr = value ?? "";

    [Description("Sets the speed of game time (0 stops it, 1 is normal).")]
    public void setTimeScale(float value) => Engine.Time.TimeScale = value;

    [Description("Quits the game.")]
    public void quit() => Engine.App.Quit();

    [Description("Loads the named scene now (game time back to normal).")]
    public void loadScene(string name)
    {
        loadSceneStr = name ?? "";
        Engine.Time.TimeScale = 1f;
        Engine.Scenes.LoadScene(loadSceneStr);
    }

    [Description("Loads the named scene in the background, filling processImage, then switches to it.")]
    public void loadSceneProcessByName(string name) => LoadInBackground(name);

    /// <summary>Same as <see cref="loadSceneProcessByName"/>; kept for older scenes.</summary>
    [Description("Same as loadSceneProcessByName; kept for older scenes.")]
    public void loadSceneProcessAni(string name) => LoadInBackground(name);

    /// <summary>Loads the scene named by the stored value's current text (its default while empty).</summary>
    [Description("Loads the scene named by the stored value's current text (its default while empty).")]
    public void loadSceneProcess(Saver saver)
    {
        if (Ref.Exists(saver)) LoadInBackground(saver.getValue());
    }

    [Description("Loads loadSceneStr in the background.")]
    public void loadScreenProcess()
    {
        if (!string.IsNullOrEmpty(loadSceneStr)) LoadInBackground(loadSceneStr);
    }

    [Description("Starts the current scene again.")]
    public void reloadScene()
    {
        Engine.Time.TimeScale = 1f;
        Engine.Scenes.Reload();
    }

    [Description("Loads the next scene of scnenNames in turn (after the last comes the first).")]
    public void countLoadScene()
    {
        if (count >= scnenNames.Count) count = 0;
        if (scnenNames.Count > 0) loadScene(scnenNames[count]);
        count++;
    }

    [Description("Loads a scene of scnenNames at random.")]
    public void randomLoadScene()
    {
        if (scnenNames.Count > 0) loadScene(scnenNames[Random.Next(scnenNames.Count)]);
    }

    private void LoadInBackground(string name)
    {
        loadSceneStr = name ?? "";
        Engine.Time.TimeScale = 1f;
        StartRoutine(LoadRoutine());
    }

    private IEnumerator LoadRoutine()
    {
        var load = Engine.Scenes.LoadSceneAsync(loadSceneStr);
        load.AllowSceneActivation = false;
        async = load;
        // A name that cannot load gives an operation that is already done: the bar stays untouched.
        while (!load.IsDone)
        {
            bool ready = load.Progress >= ReadyProgress;
            if (Ref.Exists(processImage)) processImage!.fillAmount = ready ? 1f : load.Progress;
            if (ready) load.AllowSceneActivation = true;
            yield return null;
        }
    }
}
