/*
 * Drives an AnimatorOptController against the two-layer door machine in a headless host and checks
 * which state the door's animator lands in and which direction letters reach a Recorder. Make
 * builds the scene, lets the caller adjust the controller and runs one frame, so a test starts
 * from a controller that is past its start-up. The tests then call the controller directly and
 * read the state straight after the call; more frames run only where a random start delay is being
 * waited out.
 */
using Lockbox.Game.Dialogue;
using Lockbox.Platform.Animation;
using Lockbox.Platform.Hosting;

namespace Lockbox.Game.Tests.Dialogue;

public class AnimatorOptControllerTests
{
    /// <summary>A door machine driven by a controller: forward "Open" records "F", backward "Close" records "B".</summary>
    private static (HeadlessHost Host, AnimatorOptController Opt, Animator Door, Recorder Log) Make(
        Action<AnimatorOptController>? setup = null)
    {
        var host = new HeadlessHost();
        var (opt, door, log) = host.Build(e =>
        {
            var log = e.CreateObject("Log").AddComponent<Recorder>();
            var door = e.CreateObject("Door").AddComponent<Animator>();
            door.Definition = DoorMachine.Create();
            var opt = e.CreateObject("Opt").AddComponent<AnimatorOptController>();
            opt.animator = door;
            opt.key = "isOpen";
            opt.aniname = "Open";
            opt.anibackname = "Close";
            opt.doEvent = true;
            opt.aniEvent.Add(log, "record", "F");
            opt.anibackEvent.Add(log, "record", "B");
            // Runs after the defaults, so a test can override them, and before the first frame, so
            // start-up options such as autoRun and layerName are already in place when the
            // controller starts.
            setup?.Invoke(opt);
            return (opt, door, log);
        });
        host.Step();
        return (host, opt, door, log);
    }

    /// <summary>
    /// Operations: "_" playComback(), a number n playComback(n), "sN" setBackFlag(N). Each plays once; the recorder
    /// shows the directions taken.
    /// </summary>
    [Theory]
    [InlineData("_ _ _ _", "F B F B", 1)]
    [InlineData("1 _ _", "F B F", -1)]
    [InlineData("-1 _ _", "B F B", 1)]
    [InlineData("0 _ _", "B B B", 0)]     // 0 stays 0 when negated
    [InlineData("5 _ _", "B B B", -5)]    // only 1 is forward: 5 and -5 both go back
    [InlineData("s1 s1", "F F", -1)]
    [InlineData("_ -1 _", "F B F", -1)]
    public void backFlag_decides_each_alternating_play(string ops, string directions, int backFlagAfter)
    {
        // Each play uses the flag and then negates it. For "1 _ _" the flag is set to 1 and plays
        // F, leaving -1; the next plays B, leaving 1; the last plays F, leaving -1.
        var (_, opt, door, log) = Make();
        foreach (var op in ops.Split(' '))
        {
            if (op == "_") opt.playComback();
            else if (op.StartsWith('s')) opt.setBackFlag(int.Parse(op[1..], System.Globalization.CultureInfo.InvariantCulture));
            else opt.playComback(int.Parse(op, System.Globalization.CultureInfo.InvariantCulture));
            // The event list fires inside the same call as the play, so the last recorded letter
            // can be compared with the animator's state without running a frame.
            Assert.Equal(log.Records[^1] == "F" ? "Open" : "Close", door.GetCurrentStateName(0));
        }
        Assert.Equal(directions, log.ToString());
        Assert.Equal(backFlagAfter, opt.backFlag);
    }

    [Fact]
    public void Without_doEvent_the_direction_plays_fire_nothing()
    {
        // The silent first play still goes forward and flips the flag, which is why the second
        // play goes back and "B" is the only letter recorded.
        var (_, opt, door, log) = Make(o => o.doEvent = false);
        opt.playComback();
        Assert.Equal("Open", door.GetCurrentStateName(0));
        opt.setDoEvent(true);
        opt.playComback();
        Assert.Equal("B", log.ToString());
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("Lid", 1)]
    [InlineData("Base", 0)]
    public void Plays_go_to_the_named_layer_or_layer_0(string layerName, int layer)
    {
        var (_, opt, door, _) = Make(o => o.layerName = layerName);
        Assert.Equal(layer, opt.layerIndex);
        opt.play();
        Assert.Equal("Open", door.GetCurrentStateName(layer));
        // The other layer must stay in its first state: "Idle" for Lid when Base played, "Closed"
        // for Base when Lid played.
        Assert.Equal(layer == 0 ? "Idle" : "Closed", door.GetCurrentStateName(1 - layer));
        opt.playString("Close");
        // Neither play() nor playString() moves the back flag, so this first playComback() still
        // goes forward and returns the layer to "Open".
        opt.playComback();
        Assert.Equal("Open", door.GetCurrentStateName(layer));
    }

    [Fact]
    public void The_layer_is_looked_up_again_before_each_play()
    {
        var (_, opt, door, _) = Make(o => o.layerName = "Base");
        // Start-up resolved "Base" to index 0. Changing only the name must be enough for the next
        // play to reach layer 1 and leave Base untouched.
        opt.layerName = "Lid";
        opt.playString("Close");
        Assert.Equal(1, opt.layerIndex);
        Assert.Equal("Close", door.GetCurrentStateName(1));
        Assert.Equal("Closed", door.GetCurrentStateName(0));
    }

    [Fact]
    public void A_disabled_controller_ignores_plays_but_takes_setters_stop_and_parameters()
    {
        var (host, opt, door, log) = Make();
        opt.Enabled = false;
        opt.play();
        opt.playString("Open");
        opt.playComback();
        // Had this play gone through, it would have negated the -1 to 1. Finding -1 below shows
        // that a disabled controller stores the argument but skips the flip along with the play.
        opt.playComback(-1);
        Assert.Equal("Closed", door.GetCurrentStateName(0));
        Assert.Equal("", log.ToString());
        Assert.Equal(-1, opt.backFlag);   // the flag is set before the ignored play

        opt.setAnianme("Close");
        opt.setDoEvent(false);
        opt.setBool(true);
        // setBool and setFloat write the animator parameter that key names at the time of the
        // call, so the key has to change between the two.
        opt.key = "amount";
        opt.setFloat(0.25f);
        opt.stop();
        Assert.Equal(("Close", false), (opt.aniname, opt.doEvent));
        Assert.True(door.GetBool("isOpen"));
        Assert.Equal(0.25f, door.GetFloat("amount"));
        Assert.Equal(0f, door.speed);
        Assert.Empty(host.Log);
    }

    [Fact]
    public void autoRun_plays_before_the_first_frame()
    {
        var (_, _, door, _) = Make(o => o.autoRun = true);
        Assert.Equal("Open", door.GetCurrentStateName(0));
    }

    [Fact]
    public void autoRun_with_randomDelay_plays_between_a_tenth_and_three_seconds_later()
    {
        var (host, _, door, _) = Make(o => { o.autoRun = true; o.randomDelay = true; });
        // 0.08 s stays under the shortest delay of 0.1 s, while 0.08 + 2.94 = 3.02 s is past the
        // longest one, so the outcome is the same whatever delay is drawn.
        host.Run(0.08f);
        Assert.Equal("Closed", door.GetCurrentStateName(0));
        host.Run(2.94f);
        Assert.Equal("Open", door.GetCurrentStateName(0));
    }

    [Fact]
    public void A_random_start_that_arrives_while_disabled_is_ignored()
    {
        var (host, opt, door, _) = Make(o => { o.autoRun = true; o.randomDelay = true; });
        opt.Enabled = false;
        host.Run(3.1f);
        Assert.Equal("Closed", door.GetCurrentStateName(0));
        // An empty scheduler proves that the delayed start did come due and was dropped; a door
        // still closed could otherwise just mean that it was waiting.
        Assert.Equal(0, host.Engine.Scheduler.PendingCount);
    }

    [Fact]
    public void Playing_a_state_that_does_not_exist_warns_once_and_changes_nothing()
    {
        var (host, opt, door, _) = Make();
        opt.playString("Nope");
        opt.playString("Nope");
        opt.setAnianme("Nope");
        // The forward direction plays aniname, so this is a third attempt at the same missing
        // state, through another method, and it must still add no second warning.
        opt.playComback();
        Assert.Equal("Closed", door.GetCurrentStateName(0));
        Assert.Single(host.Log);
        Assert.Contains("\"Nope\"", host.Log[0]);
    }
}
