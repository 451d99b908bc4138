using System.Reflection;

namespace Lockbox.Platform.Animation;

/// <summary>
/// Attached to a state of a state machine; told when an animator enters and leaves that state. Each animator gets its
/// own instances. Public fields are set from the controller file, like a component's settings.
/// </summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo state, int layerIndex) { }
}
