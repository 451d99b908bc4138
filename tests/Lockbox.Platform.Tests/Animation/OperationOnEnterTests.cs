/*
 * Checks that an animator state's OperationOnEnter behaviour finds a method by its name on the
 * animator's object and runs it once when the state is entered.
 */
using Lockbox.Platform.Animation;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Tests.Animation;

public class OperationOnEnterTests
{
    private sealed class Pauser : Component
    {
        public int Calls;
        /// <summary>
        /// Private on purpose: nothing here calls it directly, so Calls rises only when the
        /// behaviour finds it by the text "timeStop".
        /// </summary>
        private void timeStop() => Calls++;
    }

    [Fact]
    public void Entering_the_state_calls_the_named_private_operation_of_the_animators_object_in_the_next_frame()
    {
        var def = new AnimatorDefinition("Menu");
        var layer = def.AddLayer("Base");
        layer.AddState("Idle");
        layer.AddState("Show").AddBehaviour(() => new OperationOnEnter { operation = "timeStop" });
        var host = new HeadlessHost();
        var (animator, pauser) = host.Build(e =>
        {
            var o = e.CreateObject("UI");
            var animator = o.AddComponent<Animator>();
            animator.Definition = def;
            var pauser = o.AddComponent<Pauser>();
            return (animator, pauser);
        });
        host.Step();
        animator.Play("Show");
        // Play alone does not run the operation; the call comes with the next Step.
        Assert.Equal(0, pauser.Calls);
        host.Step();
        Assert.Equal(1, pauser.Calls);
        // Five more frames in the same state must add no call.
        host.Step(5);
        Assert.Equal(1, pauser.Calls);
        Assert.Empty(host.Log);
    }
}
