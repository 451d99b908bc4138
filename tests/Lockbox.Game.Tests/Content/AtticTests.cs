/*
 * Plays a headless run of the attic scene and checks what a player's walking, looking and clicking
 * does to its objects, messages and stored progress. Each test of the level itself gets a fresh
 * host and walker from Attic, so nothing carries over from one test to the next; the level list
 * test plays the list scene instead. Tests move with Route or WalkTo, turn and click with Aim, or
 * script the mouse and axes directly when a drag or a push has to be spread over frames. Order
 * matters throughout: the player walks, then looks, and only then are screen positions taken, and
 * scripted input is followed by a host step before its effect is checked.
 */
using System.Numerics;
using Lockbox.Game.Player;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Navigation;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Scene;
using Lockbox.Platform.Storage;

namespace Lockbox.Game.Tests.Content;

/// <summary>The attic played on its scene file with only a player's input.</summary>
public class AtticTests
{
    private const string Scene = "Attic";
    /// <summary>
    /// World points to aim at, which have to agree with where the scene file places the sash and
    /// the ladder. If either object is moved there, the clicks land on something else and the name
    /// checks after them fail.
    /// </summary>
    private static readonly Vector3 Sash = new(-4.91f, 1.7f, -1);
    private static readonly Vector3 Ladder = new(2.85f, 0.8f, -3.0f);

    /// <summary>
    /// Passing a store lets a test read afterwards what the level wrote to it.
    /// </summary>
    private static (HeadlessHost Host, Walker Walker) Attic(PreferencesStore? prefs = null)
    {
        var host = GameContent.Play(Scene, prefs);
        return (host, new Walker(host));
    }

    /// <summary>
    /// The action runs while the argument is evaluated, so a chain of these calls plays in the
    /// order written and stops at the first one that fails, naming it.
    /// </summary>
    private static void Step(string name, bool ok) => Assert.True(ok, $"step \"{name}\" failed");

    /// <summary>Turns onto the point (twice: one turn from a steep look lands a little off) and clicks it.</summary>
    private static SceneObject? Aim(Walker w, Vector3 point)
    {
        w.LookAt(point);
        return w.PointAndClick(point);
    }

    /// <summary>Walks a route of (x, z) points, each in a straight line.</summary>
    private static bool Route(Walker w, params (float X, float Z)[] points)
    {
        foreach (var (x, z) in points)
            if (!w.WalkTo(x, z, seconds: 8, tolerance: 0.1f)) return false;
        return true;
    }

    private static Cloth Curtain(HeadlessHost host) => host.Get<Cloth>("Room/Curtain");

    /// <summary>How far the bottom middle of the curtain hangs back from the rail, along +z.</summary>
    private static float Sway(HeadlessHost host)
    {
        var c = Curtain(host);
        return c.Particle(c.Columns / 2, c.Rows - 1).Z - c.Particle(c.Columns / 2, 0).Z;
    }

    [Fact]
    public void The_cat_walks_to_the_player_through_the_doorway_round_the_furniture()
    {
        var (host, w) = Attic();
        var cat = host.Find("Room/Cat");
        var agent = cat.GetComponent<NavMeshAgent>()!;
        bool throughDoor = false;
        float prevZ = cat.Transform.Position.Z;
        // Being close is not enough: the agent must also have arrived, so a cat still on its way
        // past the player does not end the wait.
        bool near = host.StepUntil(() =>
        {
            var p = cat.Transform.Position;
            // Tests x only on the frame in which the cat crosses z = 0.5 towards the player. For
            // example, going from z 0.53 to 0.47 at x 0.2 counts as the doorway, while the same
            // crossing at x 1.5 does not. A later crossing would overwrite the result.
            if (prevZ >= 0.5f && p.Z < 0.5f) throughDoor = MathF.Abs(p.X) < 0.7f;
            prevZ = p.Z;
            return Vector2.Distance(new Vector2(p.X, p.Z), w.Position) < 1.1f && agent.Arrived;
        }, maxFrames: 60 * 15);
        Step("the cat comes to the player", near);
        Assert.True(throughDoor, "the cat did not come through the doorway");
        Assert.True(agent.ReachesDestination);

        // The player walks off to the loft corner: the cat follows.
        Step("walk to the sofa end", w.WalkTo(-1.8f, -4.2f, seconds: 6, tolerance: 0.1f));
        Step("the cat follows", host.StepUntil(() => Vector2.Distance(new Vector2(cat.Transform.Position.X, cat.Transform.Position.Z), w.Position) < 1.1f, maxFrames: 60 * 8));
    }

    [Fact]
    public void The_curtain_gives_way_to_the_player_and_the_window_wind_blows_it_back()
    {
        var (host, w) = Attic();
        host.Run(2);
        Assert.InRange(MathF.Abs(Sway(host)), 0, 0.15f);

        Step("walk up to the curtain", w.WalkTo(0, -0.6f, seconds: 6, tolerance: 0.1f));
        float most = 0;
        var script = host.Engine.Input.Script;
        script.SetAxis("Vertical", 0.4f);
        // Keeps the largest sway of the push, since the cloth can fall back once the player is
        // past it. The walker's Y is the world's z, so the push ends at z 1.6 or after 240 frames,
        // and the check below tells which failed.
        for (int i = 0; i < 240 && w.Position.Y < 1.6f; i++) { host.Step(); most = MathF.Max(most, Sway(host)); }
        script.SetAxis("Vertical", 0);
        Assert.True(w.Position.Y > 1.0f, $"the player stopped at {w.Position}");
        Assert.True(most > 0.3f, $"the curtain moved only {most}");

        Step("back to the window", Route(w, (0, -0.8f), (-4, -1)));
        host.Run(4);
        // The wind is measured against the sway left after the player's passage has settled, not
        // against zero.
        float still = Sway(host);
        Assert.Equal("Sash", Aim(w, Sash)?.Name);
        host.Run(4);
        Assert.True(Sway(host) > still + 0.4f, $"the wind moved the curtain from {still} to {Sway(host)}");
    }

    [Fact]
    public void Walking_through_the_curtain_the_view_is_clear_of_it_within_a_few_steps()
    {
        // The curtain parts round the player rather than hanging before the camera all the way into the back room.
        var (host, w) = Attic();
        Step("walk up to the curtain", w.WalkTo(0, -0.8f, seconds: 6, tolerance: 0.1f));
        w.LookAt(new Vector3(0, 1.7f, 3f));
        var cloth = Curtain(host);
        var script = host.Engine.Input.Script;
        script.SetAxis("Vertical", 1);
        int covered = 0;
        for (int f = 0; f < 100; f++)
        {
            host.Step();
            var eye = w.Camera.Transform;
            foreach (var p in cloth.Positions)
            {
                // Brings the particle into the camera's own axes, with z pointing ahead. It covers
                // the view if it is at most 0.4 ahead and no farther sideways or up than ahead:
                // (0.1, 0, 0.3) counts, (0.35, 0, 0.3) does not.
                var local = Vector3.Transform(p - eye.Position, Quaternion.Inverse(eye.Rotation));
                if (local.Z <= 0 || local.Z > 0.4f || MathF.Abs(local.X) > local.Z || MathF.Abs(local.Y) > local.Z) continue;
                covered++;
                // One particle is enough, so a frame is counted once however much of the cloth is
                // in view.
                break;
            }
        }
        script.SetAxis("Vertical", 0);
        Assert.True(w.Position.Y > 1.2f, $"the player stopped at {w.Position}");
        Assert.True(covered <= 15, $"the curtain hung within 0.4 m before the view for {covered} frames");
    }

    [Fact]
    public void The_picture_piece_dragged_into_the_frame_is_fitted_into_the_slot_and_the_level_is_stored_done()
    {
        var prefs = PreferencesStore.InMemory();
        var (host, w) = Attic(prefs);
        var piece = host.Find("Room/Picture Piece");

        Step("walk before the panel", Route(w, (0, -0.5f), (0, 1.3f), (1.8f, 1.3f), (1.8f, 2.4f)));
        w.LookAt(new Vector3(1.9f, 1.1f, 4.8f));
        var start = w.OnScreen(piece.Transform.Position);
        // Both screen points hold only for the present view, so they are taken after the turn, and
        // the view must stay still until the second drag ends.
        var frame = w.OnScreen(host.Find("Room/Panel/Hole").Transform.Position);
        var rim = host.Find("Room/Panel/Rim");
        var script = host.Engine.Input.Script;
        Assert.False(rim.ActiveSelf);

        // Dropped away from the hole, the piece stays where it was let go; the rim round the hole shows on every drag.
        script.SetMouse(start);
        script.PressMouse(0);
        host.Step();
        for (int i = 1; i <= 10; i++) { script.SetMouse(start + new Vector2(0, 12 * i)); host.Step(); }
        Assert.True(rim.ActiveSelf, "the rim shows while the piece is dragged");
        // What the dot happens to be on is not what the player is doing: no prompt during the drag.
        Assert.Equal("", GameContent.Shown(host, "Canvas/Dot/Prompt"));
        script.ReleaseMouse(0);
        host.Step();
        Assert.False(rim.ActiveSelf);
        Assert.False(piece.Transform.Position == host.Find("Room/Panel/Slot").Transform.Position);
        Assert.True(piece.Transform.Position.Y > 1.1f, $"the piece did not follow the pointer: {piece.Transform.Position} from {start}, picked {(host.Engine.Physics.Pick(start, out var hit) ? hit.Object.Path : "nothing")}");

        // The first drag left the piece somewhere else, so its screen position is taken again
        // before pressing.
        start = w.OnScreen(piece.Transform.Position);
        script.SetMouse(start);
        script.PressMouse(0);
        host.Step();
        for (int i = 1; i <= 20; i++) { script.SetMouse(Vector2.Lerp(start, frame, i / 20f)); host.Step(); }
        Assert.True(rim.ActiveSelf, "the rim shows again on the second drag");
        script.ReleaseMouse(0);
        host.Step();
        // The tolerance is far finer than a pointer drag could hit, so this passes only if the
        // piece was set into the slot itself.
        Assert.True(Vector3.Distance(piece.Transform.Position, host.Find("Room/Panel/Slot").Transform.Position) < 1e-4f);
        Assert.Equal("咔哒一声，画片嵌进了画框。", GameContent.Text(host, "Canvas/Message"));
        // The level is stored and the second message shown some time after the fitting, so both
        // are checked only after this wait.
        host.Run(1.2f);
        Assert.Equal(1, prefs.GetInt("Attic_Complete"));
        Assert.Equal("画补全了！画上是这座阁楼的钥匙。", GameContent.Text(host, "Canvas/Message"));
    }

    [Fact]
    public void The_fish_taken_into_the_bag_is_dragged_out_onto_the_bowl_and_the_cat_goes_to_it()
    {
        var (host, w) = Attic();
        var fish = host.Find("Room/Fish");
        // The player starts by the bowl with an empty bag: no frame asks for a fish not yet found.
        host.Run(0.5f);
        Assert.False(host.Find("Canvas/Bowl Frame").ActiveSelf);
        Step("walk to the chair", Route(w, (0, -0.5f), (0, 1.3f), (-1.7f, 2.3f)));
        Assert.Equal("Fish", Aim(w, new Vector3(-2.6f, 0.52f, 2.6f))?.Name);
        host.Run(0.5f);
        Assert.Equal("Bags", fish.Parent?.Name);
        Assert.True(host.Find("Canvas/Fish Card").ActiveSelf);

        // Goes back the way it came: the leg from (0, 1.3) to (0, -0.5) keeps x at 0 and so passes
        // through the doorway.
        Step("walk to the bowl", Route(w, (-1.7f, 1.3f), (0, 1.3f), (0, -0.5f), (-0.3f, -3.3f)));
        Assert.True(host.Find("Canvas/Bowl Frame").ActiveSelf);
        var script = host.Engine.Input.Script;
        var from = GameContent.CentreOf(host, "Canvas/Fish Card");
        var to = GameContent.CentreOf(host, "Canvas/Bowl Frame");
        // The pointer rests on the card for a frame before the press, and the press gets a frame
        // of its own before the pointer moves.
        script.SetMouse(from);
        host.Step();
        script.PressMouse(0);
        host.Step();
        for (int i = 1; i <= 20; i++) { script.SetMouse(Vector2.Lerp(from, to, i / 20f)); host.Step(); }
        // The card keeps the offset it had from the pointer when the drag began (a few pixels past the press).
        Assert.True(Vector2.Distance(to, GameContent.CentreOf(host, "Canvas/Fish Card")) < 50, $"the card did not follow the pointer: at {GameContent.CentreOf(host, "Canvas/Fish Card")}");
        script.ReleaseMouse(0);
        host.Step();

        Assert.Null(fish.Parent);
        Assert.True(Vector3.Distance(fish.Transform.Position, host.Find("Room/Bowl/Spot").Transform.Position) < 0.05f);
        Assert.False(host.Find("Canvas/Fish Card").ActiveSelf);
        Assert.Equal("小鱼干放进了猫碗。", GameContent.Text(host, "Canvas/Message"));
        host.Run(0.7f);
        Assert.Equal("Bowl", host.Get<AutoStepController>("Room/Cat").lookAtObj?.Name);
    }

    [Fact]
    public void The_ladder_sends_the_player_up_and_back_with_the_view_restored()
    {
        var (host, w) = Attic();
        Step("walk to the ladder", w.WalkTo(2.0f, -3.7f, seconds: 8, tolerance: 0.05f));
        w.LookAt(Ladder);
        w.LookAt(Ladder);
        var home = w.Body.Transform.Position;
        // Taken after turning to the ladder and before the click, as this is the view that must
        // come back. That is why the click is made directly here and not through Aim, which would
        // turn and click in one go.
        float yaw = w.Body.Transform.EulerAngles.Y, pitch = w.Camera.Transform.EulerAngles.X;
        Assert.True(host.Engine.Physics.Pick(w.OnScreen(Ladder), out var hit) && hit.Object.Name == "Ladder");
        host.ClickAt(w.OnScreen(Ladder));
        host.Run(1);
        Assert.True(w.Body.Transform.Position.Y > 1.5f, $"the player is at {w.Body.Transform.Position}");

        Assert.Equal("Ladder", Aim(w, Ladder)?.Name);
        host.Step();
        Assert.True(Vector3.Distance(home, w.Body.Transform.Position) < 0.05f, $"back at {w.Body.Transform.Position}, not {home}");
        // The wrap keeps angles on either side of a full turn close: 359.995 against 0.002 differs
        // by 359.993, which wraps to -0.007 and passes.
        Assert.InRange(MathF.Abs(Angles.Wrap180(w.Body.Transform.EulerAngles.Y - yaw)), 0, 0.01f);
        Assert.InRange(MathF.Abs(Angles.Wrap180(w.Camera.Transform.EulerAngles.X - pitch)), 0, 0.01f);
    }

    [Fact]
    public void The_room_turns_pulses_and_copies_as_it_starts()
    {
        var (host, _) = Attic();
        var jars = host.Get<Lockbox.Game.Mechanics.Batch>("Room/Jars");
        Assert.Equal(3, jars.objs.Count);
        float fan = host.Find("Room/Fan").Transform.LocalEulerAngles.Y;
        float lantern = host.Find("Room/Table/Lantern").Transform.LocalScale.X;
        host.Run(0.5f);
        Assert.NotEqual(fan, host.Find("Room/Fan").Transform.LocalEulerAngles.Y);
        Assert.NotEqual(lantern, host.Find("Room/Table/Lantern").Transform.LocalScale.X);
        Assert.Equal("阁楼", GameContent.Text(host, "Canvas/Message"));   // the music box's watch sees no turn at rest
        Assert.Empty(host.Log);
    }

    [Fact]
    public void The_level_list_offers_the_attic_once_the_lodge_and_then_the_radio_room_are_finished()
    {
        var prefs = PreferencesStore.InMemory();
        var list = GameContent.Play("GameLevelsScene", prefs);
        Assert.False(list.Find("Canvas/Levels/Attic/Open").ActiveSelf);
        prefs.SetInt("Caretaker_Complete", 1);
        // The list is played anew on the same store after each write, so the check does not depend
        // on an open list noticing the change.
        list = GameContent.Play("GameLevelsScene", prefs);
        Assert.False(list.Find("Canvas/Levels/Attic/Open").ActiveSelf);
        prefs.SetInt("Online_Complete", 1);
        list = GameContent.Play("GameLevelsScene", prefs);
        Assert.True(list.Find("Canvas/Levels/Attic/Open").ActiveSelf);
        GameContent.ClickWidget(list, "Canvas/Levels/Attic/Open");
        Assert.True(GameContent.StepUntilActive(list, Scene, maxFrames: 600));
    }
}
