/*
 * Stops one AudioSource per direct child and skips children without one; sources on the object
 * itself or deeper down are not touched.
 */
namespace Lockbox.Game.Shell;

/// <summary>Stops every sound directly under its object.</summary>
[Description("Stops every sound directly under its object.")]
public class Audios : Component
{
    [Description("Stops every sound source directly under this object.")]
    public void stopAll()
    {
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++) children[i].GetComponent<AudioSource>()?.Stop();
    }
}
