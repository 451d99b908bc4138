namespace Lockbox.Game.Dialogue;

/// <summary>Attached to a state of a state machine: sets a bool parameter whenever that state is entered.</summary>
public class AnimationBehaviour : StateBehaviour
{
    public string parameterNameBool = "";
    public bool parameterValueBool;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex) =>
        animator.SetBool(parameterNameBool, parameterValueBool);
}
