using Lockbox.Game.Player;

namespace Lockbox.Game.Shell;

/// <summary>
/// A cue told by colour that also carries a shape or symbol: <see cref="marks"/> (a symbol on each swatch, say) show
/// only while the player's colour-blind option is on, so the look of the scene is unchanged otherwise.
/// </summary>
[Description("A cue told by colour that also carries a shape or symbol: marks (a symbol on each swatch, say) show only while the player's colour-blind option is on, so the look of the scene is unchanged otherwise.")]
public class ColorCue : Component, IUpdate
{
    [Description("The objects that carry the shapes or symbols; active only while the option is on.")]
    public List<SceneObject> marks = new();

    public void Update()
    {
        bool on = PlayerSettings.On(Engine.Prefs, PlayerSettings.ColorCuesKey);
        for (int i = 0; i < marks.Count; i++)
            if (Ref.Exists(marks[i]) && marks[i].ActiveSelf != on) marks[i].SetActive(on);
    }
}
