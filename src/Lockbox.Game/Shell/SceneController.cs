using System.Collections;
using Lockbox.Game.Core;
using Lockbox.Platform.Content;

namespace Lockbox.Game.Shell;

/// <summary>
/// Sits in every scene: wakes the analytics service, applies the frame-rate and landscape rules, offers the scene
/// changes (at once, in the background behind a progress bar, from a stored value, in turn or at random), links,
/// time scale and quitting, and fires <see cref="escDown"/> when Escape (the back key) goes down.
/// </summary>
public class SceneController : Component, IUpdate
{
    /// <summary>Progress at which a held-back background load has finished preparing.</summary>
    private const float ReadyProgress = 0.9f;

    public List<string> scnenNames = new();

    /// <summary>The scene that the next background load loads.</summary>
    public string loadSceneStr = "";
    public Image? processImage;

    /// <summary>The running background load, if any.</summary>
    public SceneLoadOperation? async;

    /// <summary>Any value of 1 or more pins the frame rate to 30; 0 or less leaves it to the platform.</summary>
    public int frameRate = -1;

    /// <summary>The next index of <see cref="countLoadScene"/>.</summary>
    public int count;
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

    /// <summary>The settings panel shows, or closed on this press: the press was the panel's, not a way out of the scene.</summary>
    private bool SettingsTookEscape() => Engine.FindObjectOfType<SettingsController>() is { } s && s.TookCancel;

    public void loadURL(string value) => Engine.Links.Open(value ?? "");

    public void setLoadSceneStr(string value) => loadSceneStr = value ?? "";

    public void setTimeScale(float value) => Engine.Time.TimeScale = value;

    public void quit() => Engine.App.Quit();

    public void loadScene(string name)
    {
        loadSceneStr = name ?? "";
        Engine.Time.TimeScale = 1f;
        Engine.Scenes.LoadScene(loadSceneStr);
    }

    public void loadSceneProcessByName(string name) => LoadInBackground(name);

    /// <summary>Same as <see cref="loadSceneProcessByName"/>; kept for older scenes.</summary>
    public void loadSceneProcessAni(string name) => LoadInBackground(name);

    /// <summary>Loads the scene named by the stored value's current text (its default while empty).</summary>
    public void loadSceneProcess(Saver saver)
    {
        if (Ref.Exists(saver)) LoadInBackground(saver.getValue());
    }

    public void loadScreenProcess()
    {
        if (!string.IsNullOrEmpty(loadSceneStr)) LoadInBackground(loadSceneStr);
    }

    public void reloadScene()
    {
        Engine.Time.TimeScale = 1f;
        Engine.Scenes.Reload();
    }

    public void countLoadScene()
    {
        if (count >= scnenNames.Count) count = 0;
        if (scnenNames.Count > 0) loadScene(scnenNames[count]);
        count++;
    }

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
