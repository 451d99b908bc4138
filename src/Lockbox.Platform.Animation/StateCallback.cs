using System.Reflection;

namespace Lockbox.Platform.Animation;

/// <summary>A behaviour that runs a callback on entering (and optionally leaving) its state; for code-built machines.</summary>
public sealed class StateCallback(Action<Animator, AnimatorStateInfo>? onEnter, Action<Animator, AnimatorStateInfo>? onExit = null)
    : StateBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex) => onEnter?.Invoke(animator, state);
    public override void OnStateExit(Animator animator, AnimatorStateInfo state, int layerIndex) => onExit?.Invoke(animator, state);
}
