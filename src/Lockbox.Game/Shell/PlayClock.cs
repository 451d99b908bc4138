namespace Lockbox.Game.Shell;

/// <summary>
/// Counts the time played to the open save slot while its level runs: real time, while game time moves (not while the
/// pause menu has stopped it). Placed once in each level (the pause menu brings it); menus have none, so they do not
/// count. The seconds are put in the slot every few seconds and when the scene ends.
/// </summary>
[Description("Counts the time played to the open save slot while its level runs: real time, while game time moves (not while the pause menu has stopped it). Placed once in each level (the pause menu brings it); menus have none, so they do not count. The seconds are put in the slot every few seconds and when the scene ends.")]
public class PlayClock : Component, IUpdate
{
    protected override void Awake() => Engine.Scenes.SceneEnding += Store;

    protected override void OnDestroy() => Engine.Scenes.SceneEnding -= Store;

    public void Update()
    {
        var time = Engine.Time;
        if (time.TimeScale > 0f) Engine.Slots?.AddPlayTime(time.UnscaledDeltaTime);
    }

    private void Store(string scene) => Engine.Slots?.StorePlayTime();
}
