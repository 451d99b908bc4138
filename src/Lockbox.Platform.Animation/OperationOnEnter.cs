using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Animation;

/// <summary>
/// Attached to a state of a state machine: on entering it, calls <see cref="operation"/> by name (a parameterless
/// operation, private ones included) on every component of the animator's object that has one, after
/// <see cref="delay"/> seconds of game time (0: the next frame). Animator files use it for calls such as the menu's
/// "timeStop", which no code makes.
/// </summary>
public class OperationOnEnter : StateBehaviour
{
    public string operation = "";
    public float delay;

    private readonly List<Component> _components = new();

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex)
    {
        if (operation.Length == 0) return;
        var scheduler = animator.Engine.Scheduler;
        _components.Clear();
        animator.SceneObject.GetComponents(_components);
        foreach (var c in _components)
            if (scheduler.HasOperation(c.GetType(), operation)) scheduler.Schedule(c, operation, delay);
    }
}
