namespace Lockbox.Game.Player;

/// <summary>Keeps its object's forward axis on <see cref="obj"/> each frame, world up kept up. A missing or destroyed target leaves it as it is.</summary>
[Description("Keeps its object's forward axis on obj each frame, world up kept up. A missing or destroyed target leaves it as it is.")]
public class LookAtController : Component, IUpdate
{
    [Description("The object looked at.")]
    public SceneObject? obj;

    public void Update()
    {
        if (!Ref.Exists(obj)) return;
        var to = obj!.Transform.Position - Transform.Position;
        if (to.LengthSquared() < 1e-12f) return;
        Transform.LookAt(obj.Transform.Position);
    }
}
