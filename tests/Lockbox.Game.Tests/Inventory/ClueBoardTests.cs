/*
 * Checks the clue board from the outside: clues are found, clicked, combined and stored, and the
 * outcome is read from an event log. BoardRig builds the board, puts named recorders on the
 * combine events and runs one frame, so a test that uses it starts with a running board. The test
 * then marks clues as found, selects them by clicks and presses combine; the order of the words in
 * rig.Log is the order in which the events fired. A right combine finishes only after some frames
 * of flight, so tests step the host before they expect the combined clue to be found.
 */
using Lockbox.Game.Inventory;
using Lockbox.Platform.Events;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Scene;
using Lockbox.Platform.Storage;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests.Inventory;

/// <summary>A clue board in code: clues A, B, C (C combines from A and B), a combine button and a progress label.</summary>
internal sealed class BoardRig : SceneRig
{
    /// <summary>
    /// Keyed by object name, which is also the key under which a clue's state is stored, so the
    /// names must stay unique.
    /// </summary>
    public readonly Dictionary<string, ClueButton> Clues = new();
    public readonly ClueController Combine;

    /// <summary>
    /// The extra clues X0, X1 and so on belong to no condition list; they serve selections that
    /// hold one clue too many.
    /// </summary>
    public BoardRig(PreferencesStore? prefs = null, Action<PreferencesStore>? stored = null, int extra = 0)
        : base(new HeadlessHost(prefs: prefs))
    {
        // Runs before the board is built, so clues that start up later see what the test has put
        // into the store.
        stored?.Invoke(Host.Engine.Prefs);
        Combine = Build((e, _) =>
        {
            var canvas = e.CreateObject("Board");
            canvas.AddComponent<Canvas>();
            var progress = e.CreateObject("Progress", canvas);
            progress.Tag = ClueButton.ProgressTag;
            progress.AddComponent<Label>();
            string[] names = ["A", "B", "C", .. Enumerable.Range(0, extra).Select(i => "X" + i)];
            for (int i = 0; i < names.Length; i++)
            {
                var o = e.CreateObject(names[i], canvas);
                // Centres lie 120 apart: A at x = -300, B at -180, C at -60, X0 at 60. Click aims
                // at these centres, so they must not coincide.
                o.AddComponent<UIRect>().anchoredPosition = new(-300 + 120 * i, 100);
                o.AddComponent<Image>();
                o.AddComponent<Button>();
                e.CreateObject("Text", o).AddComponent<Label>().raycastTarget = true;
                var clue = o.AddComponent<ClueButton>();
                clue.titleText = names[i] + " title";
                Clues[names[i]] = clue;
            }
            // Set after the loop because the list holds the clue components themselves, and A and
            // B must exist first.
            Clues["C"].conditionList = [Clues["A"], Clues["B"]];
            var button = e.CreateObject("Combine", canvas);
            button.AddComponent<UIRect>().anchoredPosition = new(0, -250);
            button.AddComponent<Image>();
            button.AddComponent<Button>();
            return button.AddComponent<ClueController>();
        });
        // The recorders go on before the first frame below, so a combine event raised during
        // start-up would show in the log too.
        Combine.right = Records("right");
        Combine.wrong = Records("wrong");
        Combine.nocondition = Records("none");
        Host.Step();
    }

    /// <summary>
    /// Clicks the screen point at the centre of the laid-out rectangle, so the click has to find
    /// its clue by position instead of calling it directly.
    /// </summary>
    public void Click(string clue) => Host.ClickAt(UIRect.Layout(Clues[clue].SceneObject).Center);

    public void PressCombine() => Host.ClickAt(UIRect.Layout(Combine.SceneObject).Center);

    public string Progress => Host.Find("Progress").GetComponent<Label>()!.text;

    /// <summary>
    /// A right combine fills C's conditionObjs with flying copies, and the list is empty again once
    /// they have landed. If nothing flies, the condition holds from the start; 600 frames is the
    /// limit for a flight that does not end.
    /// </summary>
    public void FlyHome() => Host.StepUntil(() => Clues["C"].conditionObjs.Count == 0, maxFrames: 600);
}

public class ClueBoardTests
{
    /// <summary>
    /// The halves are the telling rows: 1 of 8 is 12.5 and goes down to the even 12, 3 of 8 is 37.5
    /// and goes up to the even 38. 199 of 200 is 99.5 and gives 100, while 99 of 100 is exactly 99
    /// and stays there.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 33)]
    [InlineData(2, 3, 67)]
    [InlineData(1, 8, 12)]
    [InlineData(3, 8, 38)]
    [InlineData(199, 200, 100)]
    [InlineData(99, 100, 99)]
    public void Progress_rounds_halves_to_even_and_shows_100_above_99(int found, int all, int percent) =>
        Assert.Equal(percent, ClueButton.Percent(found, all));

    [Fact]
    public void A_find_shows_the_title_stores_the_clue_and_the_scene_percentage()
    {
        var rig = new BoardRig();
        var a = rig.Clues["A"];
        Assert.Equal(ClueButton.NotFoundText, a.SceneObject.GetComponentInChildren<Label>()!.text);
        a.firstRight = rig.Records("first");
        a.right = rig.Records("right A");
        a.foundCondition();
        // The second find of the same clue fires right again but not firstRight, which is why the
        // log ends with a second "right A".
        a.foundCondition();
        Assert.Equal("A title", a.SceneObject.GetComponentInChildren<Label>()!.text);
        Assert.Equal(1, rig.Host.Engine.Prefs.GetInt("A"));
        // One clue of the three on the board: 33.3 rounds to 33.
        Assert.Equal("33%", rig.Progress);
        Assert.Equal("first right A right A", rig.Log.ToString());
    }

    [Fact]
    public void Clicking_a_clue_not_found_fires_noFound_and_does_not_select_it()
    {
        var rig = new BoardRig();
        rig.Clues["A"].noFound = rig.Records("noFound");
        rig.Click("A");
        Assert.False(rig.Clues["A"].selected);
        Assert.Equal("noFound", rig.Log.ToString());
    }

    public static TheoryData<string[], string> Selections => new()
    {
        { [], "none" },
        { ["A"], "wrong" },                // a subset
        { ["A", "B", "X0"], "wrong" },     // a superset
        { ["A", "B"], "right" },
    };

    [Theory]
    [MemberData(nameof(Selections))]
    public void A_combine_takes_exactly_the_condition_clues(string[] selected, string outcome)
    {
        var rig = new BoardRig(extra: 1);
        // A click selects only a clue that is found, so all three are found first and the clicks
        // alone decide the outcome.
        foreach (var n in new[] { "A", "B", "X0" }) rig.Clues[n].foundCondition();
        foreach (var n in selected) rig.Click(n);
        rig.PressCombine();
        Assert.Equal(outcome, rig.Log.ToString());
        // Only the right row has copies in flight. For the other rows the extra frame below gives
        // a mistaken find the chance to show before founded is read.
        rig.FlyHome();
        rig.Host.Step();
        Assert.Equal(outcome == "right", rig.Clues["C"].founded);
    }

    [Fact]
    public void The_combined_clue_is_found_only_when_the_last_copy_has_flown_to_the_combine_button()
    {
        var rig = new BoardRig();
        rig.Clues["A"].foundCondition();
        rig.Clues["B"].foundCondition();
        var c = rig.Clues["C"];
        c.right = rig.Records("C found");
        rig.Click("A");
        rig.Click("B");
        rig.PressCombine();
        Assert.Equal("right", rig.Log.ToString());
        Assert.False(rig.Clues["A"].selected);   // the flight toggled the selection
        Assert.Equal(2, c.conditionObjs.Count);
        int frames = 0;
        // The check inside the loop ties the two states together: as long as C is not found, at
        // least one copy must still be on its way.
        while (!c.founded && frames++ < 600)
        {
            Assert.NotEmpty(c.conditionObjs);
            rig.Host.Step();
        }
        // frames equals the number of steps taken, and more than 5 rules out a find at the press
        // itself. A flight that never ends also passes here, with 601, but fails on the log in the
        // next check.
        Assert.True(frames > 5, $"found after {frames} frames");
        Assert.Equal("right C found", rig.Log.ToString());
        Assert.Empty(c.conditionObjs);
    }

    [Fact]
    public void A_condition_value_other_than_the_clues_makes_the_combine_wrong_until_it_is_set()
    {
        var rig = new BoardRig();
        rig.Clues["C"].condition = 2;
        rig.Clues["A"].foundCondition();
        rig.Clues["B"].foundCondition();
        rig.Click("A");
        rig.Click("B");
        rig.PressCombine();
        // The selection is not clicked again, so the second press can be right only because a
        // wrong combine leaves A and B selected. The value now equals C's condition of 2.
        rig.Combine.setConditionValue(2);
        rig.PressCombine();
        Assert.Equal("wrong right", rig.Log.ToString());
    }

    [Fact]
    public void A_clue_listed_as_its_own_condition_never_combines()
    {
        var rig = new BoardRig();
        var a = rig.Clues["A"];
        // A is found and selected, so its list matches the selection exactly; the combine must
        // still be refused, with no copy sent off and nothing logged by the host.
        a.conditionList = [a];
        a.foundCondition();
        rig.Click("A");
        rig.PressCombine();
        Assert.Equal("wrong", rig.Log.ToString());
        Assert.Empty(a.conditionObjs);
        Assert.Empty(rig.Host.Log);
    }

    [Fact]
    public void Revealing_a_hint_shows_it_locks_the_hint_button_and_stores_it()
    {
        var prefs = PreferencesStore.InMemory();
        var rig = new BoardRig(prefs);
        var a = rig.Clues["A"];
        var hint = rig.Host.Engine.CreateObject("Bp");
        rig.Host.Engine.CreateObject("Text", hint).AddComponent<Label>();
        var show = rig.Host.Engine.CreateObject("Bp Show");
        show.AddComponent<Button>();
        a.bpResponse = hint;
        a.bpShow = show;
        a.tipsText = "look under the lamp";
        a.bpTipsCondition();
        Assert.True(hint.ActiveSelf);
        Assert.False(show.GetComponent<Button>()!.interactable);
        // The hint is stored under the clue's name followed by "tips", apart from the found state
        // under "A".
        Assert.Equal(1, prefs.GetInt("Atips"));
        Assert.Equal("look under the lamp", hint.GetComponentInChildren<Label>()!.text);
    }

    public static TheoryData<Action<PreferencesStore>, bool> StoredStates => new()
    {
        { p => p.SetInt("A", 1), true },
        { p => p.SetString("A", "1"), false },   // the wrong kind: not found, and kept as it was
        { p => p.SetFloat("A", 1f), false },
        { p => p.SetInt("A", 7), false },
    };

    [Theory]
    [MemberData(nameof(StoredStates))]
    public void A_stored_state_counts_only_as_the_integer_1_and_nothing_stored_is_lost(Action<PreferencesStore> stored, bool found)
    {
        var prefs = PreferencesStore.InMemory();
        stored(prefs);
        var rig = new BoardRig(prefs);
        Assert.Equal(found, rig.Clues["A"].founded);
        // The key must survive start-up even when its value has the wrong kind or number; a clue
        // that is not found must not clear it.
        Assert.True(prefs.HasKey("A"));
        Assert.Empty(rig.Host.Log);
    }

    [Fact]
    public void A_clue_found_in_an_earlier_run_fires_startRight_and_right_but_not_firstRight_and_shows_white()
    {
        var prefs = PreferencesStore.InMemory();
        prefs.SetInt("A", 1);
        // Built without BoardRig, whose constructor already runs the first frame: startRight fires
        // in that frame, so the recorders must be in place before it.
        var host = new HeadlessHost(prefs: prefs);
        var (log, a) = host.Build(e =>
        {
            var log = e.CreateObject("Log").AddComponent<Recorder>();
            var o = e.CreateObject("A");
            o.AddComponent<Image>();
            o.AddComponent<Label>();
            var a = o.AddComponent<ClueButton>();
            // Red differs from the expected white, so the check at the end shows that a clue
            // restored from the store does not stay in its target colour.
            a.targetColor = Lockbox.Platform.Rendering.Color.Red;
            a.startRight.Add(log, "record", "start");
            a.right.Add(log, "record", "right");
            a.firstRight.Add(log, "record", "first");
            return (log, a);
        });
        host.Step();
        Assert.Equal("start right", log.ToString());
        Assert.Equal(Lockbox.Platform.Rendering.Color.White, a.GetComponent<Label>()!.color);
    }

    [Fact]
    public void Supercheck_combines_only_the_first_clue_whose_conditions_are_found()
    {
        var rig = new BoardRig();
        rig.Combine.noautocondition = rig.Records("no");
        // No clue is found yet, so this call can only fire noautocondition. The later call
        // succeeds without a single click, as supercheck looks at found clues and not at selected
        // ones.
        rig.Combine.supercheck();
        rig.Clues["A"].foundCondition();
        rig.Clues["B"].foundCondition();
        rig.Combine.supercheck();
        Assert.Equal("no right", rig.Log.ToString());
        rig.FlyHome();
        rig.Host.Step();
        Assert.True(rig.Clues["C"].founded);
    }
}
