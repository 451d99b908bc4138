namespace Lockbox.Platform.Scene;

/// <summary>Tells whether a reference to a scene object or component still stands for something that exists.</summary>
public static class Ref
{
    public static bool Exists(SceneObject? o) => o is not null && !o.IsDestroyed;
    public static bool Exists(Component? c) => c is not null && !c.IsDestroyed && !c.SceneObject.IsDestroyed;
}
