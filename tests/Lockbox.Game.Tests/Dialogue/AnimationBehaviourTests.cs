/*
 * Checks that entering the door's "Open" and "Close" states on layer 0 writes the isOpen parameter
 * as soon as Play is called, with no frame in between.
 */
using Lockbox.Platform.Animation;
using Lockbox.Platform.Hosting;

namespace Lockbox.Game.Tests.Dialogue;

public class AnimationBehaviourTests
{
    [Fact]
    public void Entering_its_state_sets_the_bool_every_time()
    {
        var host = new HeadlessHost();
        var door = host.Build(e =>
        {
            var door = e.CreateObject("Door").AddComponent<Animator>();
            door.Definition = DoorMachine.Create();
            return door;
        });
        host.Step();
        Assert.False(door.GetBool("isOpen"));

        door.Play("Open", 0);
        Assert.True(door.GetBool("isOpen"));
        door.Play("Close", 0);
        Assert.False(door.GetBool("isOpen"));
        // Set by hand while the door stands in "Close", so only entering that state again can
        // clear it.
        door.SetBool("isOpen", true);
        door.Play("Close", 0);
        Assert.False(door.GetBool("isOpen"));

        door.Play("Open", 1); // the lid's state of the same name carries no behaviour
        Assert.False(door.GetBool("isOpen"));
        host.Step();
        Assert.Empty(host.Log);
    }
}
