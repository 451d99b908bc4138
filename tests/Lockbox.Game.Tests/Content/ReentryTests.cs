using System.Numerics;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Storage;

namespace Lockbox.Game.Tests.Content;

/// <summary>
/// Plays a walkthrough through another scheme and, after its chosen step (a use, a held press, a drag or an answer),
/// lets the room settle, takes its picture, leaves for the level list, comes back and compares: whatever the player
/// did must still be so. Then it ends the walkthrough.
/// </summary>
public sealed class ReentryScheme(Scheme inner, string level, int stopAfter) : Scheme(inner.Host)
{
    /// <summary>Thrown to end a walkthrough once its step has been checked.</summary>
    public sealed class Checked : Exception;

    private readonly RoomPicture _picture = new(inner.Host);
    private int _steps;

    /// <summary>The steps seen so far; with no step to stop after, the walkthrough's whole count.</summary>
    public int Steps => _steps;

    /// <summary>The differences found at the chosen step ("" when the room came back as it was left).</summary>
    public string Differences { get; private set; } = "";

    public override bool WalkTo(float x, float z, float seconds = 5) => inner.WalkTo(x, z, seconds);
    public override bool AimAt(Vector3 point) => inner.AimAt(point);
    public override void Use(Vector3 point) { inner.Use(point); Done(); }
    public override void Hold(int frames) { inner.Hold(frames); Done(); }
    public override void Drag(Vector3 from, Vector2 to) { inner.Drag(from, to); Done(); }
    public override void Confirm(string path) { inner.Confirm(path); Done(); }
    protected internal override void ToggleBag() => inner.ToggleBag();
    protected internal override void ViewInBag(string shown) => inner.ViewInBag(shown);

    private void Done()
    {
        if (++_steps != stopAfter) return;
        Differences = LeaveAndReturn(Host, _picture, level);
        throw new Checked();
    }

    /// <summary>The room's picture once settled, then again after a trip to the level list; their differences.</summary>
    public static string LeaveAndReturn(HeadlessHost host, RoomPicture picture, string level)
    {
        Settle(host);
        var before = picture.Take();
        Assert.True(host.Engine.Scenes.LoadScene("GameLevelsScene"));
        Assert.True(GameContent.StepUntilActive(host, "GameLevelsScene", 10));
        host.Step(3);
        Assert.True(host.Engine.Scenes.LoadScene(level));
        Assert.True(GameContent.StepUntilActive(host, level, 10));
        Settle(host);
        return RoomPicture.Diff(before, picture.Take());
    }

    /// <summary>
    /// Four seconds of game time, then until the table service has answered what the room asked: on a busy machine an
    /// answer can take longer in real time than the frames do, and a picture taken before it would differ only by it.
    /// </summary>
    private static void Settle(HeadlessHost host)
    {
        host.Run(4f);
        Assert.True(host.StepUntil(() => host.Engine.Web.UnderWay == 0, limit: TimeSpan.FromSeconds(20)), "the table service's answers arrive");
        host.Step(2);
    }
}

/// <summary>Every level, left and entered again after each of its steps, shows and offers what it did before.</summary>
public sealed class ReentryTests : IDisposable
{
    // The radio room talks to the table service; it runs beside the game on a loopback port, as for a player.
    private readonly Lockbox.TableService.TableServer _service = Lockbox.Game.Tests.Online.OnlineRig.GameService();

    public void Dispose() => _service.Stop().GetAwaiter().GetResult();

    public static TheoryData<string> Levels => ["CaretakerLodge", "Observatory", "Attic", "RadioRoom"];

    private static readonly Dictionary<string, Action<Scheme>> Walks = new()
    {
        ["CaretakerLodge"] = Walkthroughs.CaretakerLodge,
        ["Observatory"] = Walkthroughs.Observatory,
        ["Attic"] = Walkthroughs.Attic,
        ["RadioRoom"] = Walkthroughs.RadioRoom,
    };

    private HeadlessHost Host()
    {
        var host = new HeadlessHost(GameContent.Catalog(), PreferencesStore.InMemory());
        host.Engine.Web.ServiceAddress = _service.BaseAddress.ToString();
        return host;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_left_after_any_step_is_found_as_it_was_left(string level)
    {
        // How many steps the walkthrough has: played once to its end.
        var count = new ReentryScheme(Scheme.For(Scheme.KeyboardMouse, Host().Load(level).Step()), level, stopAfter: -1);
        Walks[level](count);

        var failures = new List<string>();
        for (int step = 0; step <= count.Steps; step++)
        {
            var host = Host();
            var check = new ReentryScheme(Scheme.For(Scheme.KeyboardMouse, host), level, step);
            var picture = new RoomPicture(host);
            host.Load(level).Step();
            if (step == 0) failures.Add(Checked(0, ReentryScheme.LeaveAndReturn(host, picture, level)));
            else
            {
                try { Walks[level](check); Assert.Fail($"{level}: the walkthrough ended before step {step}"); }
                catch (ReentryScheme.Checked) { }
                failures.Add(Checked(step, check.Differences));
            }
        }
        failures.RemoveAll(f => f.Length == 0);
        Assert.True(failures.Count == 0, $"{level}:\n{string.Join("\n", failures)}");
    }

    private static string Checked(int step, string differences) => differences.Length == 0 ? "" : $"after step {step}:\n{differences}";
}
