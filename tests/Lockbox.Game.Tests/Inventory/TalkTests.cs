/*
 * Checks a conversation from its first line to its end: lines, colours, choices, conditions on the
 * bag and delayed events. TalkRig builds one talk point, a shared panel and a bag, applies the
 * test's setup and then runs the first frame. Tests call talk to begin and talkEnd to advance;
 * each advance shows the next line, then the choices if there are some, and otherwise ends the
 * talk. While a talk runs the bag's readyGoods points to the speaker, so an advance can also be
 * sent through the bag.
 */
using Lockbox.Game.Dialogue;
using Lockbox.Game.Inventory;
using Lockbox.Platform.Events;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests.Inventory;

/// <summary>A talk point with the shared panel (line label under child 0, choice template under child 1) and a bag.</summary>
internal sealed class TalkRig : SceneRig
{
    public readonly Talk Talk;
    public readonly Bags Bag;
    public readonly SceneObject Panel;
    public readonly Label Line;

    /// <summary>
    /// setup runs after the recorders are set and before the first frame, so a test can replace an
    /// event or add another talk point that starts along with the rest.
    /// </summary>
    public TalkRig(Action<Talk, TalkRig>? setup = null)
    {
        (Talk, Bag, Panel, Line) = Build((e, _) =>
        {
            var o = e.CreateObject("Bags");
            o.Tag = Bags.BagTag;
            var bag = o.AddComponent<Bags>();
            var canvas = e.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var panel = e.CreateObject("Panel", canvas);
            panel.AddComponent<UIRect>();
            panel.AddComponent<Image>();
            panel.AddComponent<Button>();
            var line = e.CreateObject("Line", panel).AddComponent<Label>();
            // Neither white nor a colour used by a test, so a label left alone can be told from
            // one that was coloured or reset.
            line.color = new Color(0.2f, 0.3f, 0.4f);
            // Must be created after the line: the panel's children are told apart by position, the
            // line under child 0 and the choices under child 1.
            var choices = e.CreateObject("Choices", panel);
            var template = e.CreateObject("Choice", choices);
            var rect = template.AddComponent<UIRect>();
            rect.anchoredPosition = new(10, -100);
            rect.sizeDelta = new(200, 40);
            template.AddComponent<Image>();
            template.AddComponent<Button>();
            e.CreateObject("Text", template).AddComponent<Label>();
            // The template stays hidden and only lends its look and place to the choices; Choices
            // leaves it out because it is inactive.
            template.SetActive(false);
            panel.SetActive(false);
            var talk = e.CreateObject("Talker").AddComponent<Talk>();
            talk.talkPanel = panel;
            return (talk, bag, panel, line);
        });
        Talk.onTalk = Records("talk");
        Talk.onTalkEnd = Records("end");
        Talk.onConditionTalkEnd = Records("conditionEnd");
        Talk.onChoose = Records("choose");
        setup?.Invoke(Talk, this);
        Host.Step();
    }

    /// <summary>
    /// Destroyed entries are skipped as well, so choices left from an earlier talk are not counted
    /// or clicked by index.
    /// </summary>
    public List<SceneObject> Choices => Panel.Children[1].Children.Where(c => c.ActiveSelf && !c.IsDestroyed).ToList();

    /// <summary>
    /// The bag's content is its child objects, and an item counts as present when a child carries
    /// its name.
    /// </summary>
    public void Give(string item) => Host.Engine.CreateObject(item, Bag.SceneObject);
}

public class TalkTests
{
    [Fact]
    public void A_single_line_shows_and_the_first_advance_ends_it_with_an_empty_white_label()
    {
        var rig = new TalkRig((t, _) => t.descTexts = ["Hello."]);
        rig.Talk.talk();
        Assert.True(rig.Panel.ActiveSelf);
        Assert.Equal("Hello.", rig.Line.text);
        Assert.Same(rig.Talk.SceneObject, rig.Bag.readyGoods);
        // With a single line and no choices there is nothing left to show, so the first advance
        // ends the talk. The label is cleared and turned white, not put back to the colour it had.
        rig.Talk.talkEnd();
        Assert.False(rig.Panel.ActiveSelf);
        Assert.Equal("", rig.Line.text);
        Assert.Equal(Color.White, rig.Line.color);
        Assert.Equal("talk end", rig.Log.ToString());
    }

    [Fact]
    public void Colours_follow_the_lines_and_a_shorter_colour_list_keeps_the_last_one_applied()
    {
        var rig = new TalkRig((t, _) =>
        {
            t.descTexts = ["one", "two", "three"];
            t.descColor = [Color.Red];
        });
        rig.Talk.talk();
        Assert.Equal(Color.Red, rig.Line.color);
        // The second line has no colour of its own, as descColor holds one entry for three lines,
        // so the red of the first line stays.
        rig.Talk.talkEnd();
        Assert.Equal("two", rig.Line.text);
        Assert.Equal(Color.Red, rig.Line.color);
    }

    [Fact]
    public void Without_colours_a_line_keeps_the_labels_own_colour()
    {
        var rig = new TalkRig((t, _) => t.descTexts = ["one"]);
        rig.Talk.talk();
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f), rig.Line.color);
    }

    [Fact]
    public void A_talk_point_with_no_lines_shows_no_panel_and_its_first_advance_offers_the_choices()
    {
        var rig = new TalkRig((t, _) => t.chooseTexts = ["yes", "no"]);
        rig.Talk.talk();
        Assert.False(rig.Panel.ActiveSelf);
        rig.Talk.talkEnd();
        Assert.Equal(2, rig.Choices.Count);
        Assert.Equal(-100, rig.Choices[0].GetComponent<UIRect>()!.anchoredPosition.Y);
        // Each choice is placed 50 below the one before: the template's -100 for the first, -150
        // for the second.
        Assert.Equal(-150, rig.Choices[1].GetComponent<UIRect>()!.anchoredPosition.Y);
        // With its button off, a click on the panel's background no longer counts as an advance
        // while the choices are up.
        Assert.False(rig.Panel.GetComponent<Button>()!.Enabled);
        Assert.Equal("talk choose", rig.Log.ToString());
    }

    [Fact]
    public void A_choice_ends_this_talk_and_starts_the_one_it_leads_to_and_one_without_a_talk_point_just_ends()
    {
        var rig = new TalkRig((t, r) =>
        {
            var next = r.Host.Engine.CreateObject("Next").AddComponent<Talk>();
            next.talkPanel = r.Panel;
            next.descTexts = ["next line"];
            t.descTexts = ["hi"];
            t.chooseTexts = ["go on", "leave"];
            // Choices and talk points are matched by index: "go on" leads to entry 0, while
            // "leave" would need entry 1, which the list does not have.
            t.chooseTalks = [next];   // one talk point for two choices
        });
        var next = rig.Host.Get<Talk>("Next");
        rig.Talk.talk();
        rig.Talk.talkEnd();
        rig.Host.ClickAt(UIRect.Layout(rig.Choices[0]).Center);
        Assert.Equal("next line", rig.Line.text);
        Assert.Same(next.SceneObject, rig.Bag.readyGoods);
        // The events of the next talk point have no recorder, so the log shows only that this talk
        // ended before the other took over the panel.
        Assert.Equal("talk choose end", rig.Log.ToString());

        // The next talk point is still speaking at this moment; a new talk simply takes the shared
        // panel and starts again from its first line.
        rig.Talk.talk();
        rig.Talk.talkEnd();
        rig.Host.ClickAt(UIRect.Layout(rig.Choices[1]).Center);
        Assert.False(rig.Panel.ActiveSelf);
        Assert.Empty(rig.Host.Log);
    }

    [Fact]
    public void An_advance_while_choices_are_shown_ends_the_talk_without_following_any()
    {
        var rig = new TalkRig((t, _) => t.chooseTexts = ["a", "b"]);
        rig.Talk.talk();
        rig.Talk.talkEnd();
        // Sent through the bag, which knows the current speaker as readyGoods. It fires the end
        // event without starting another talk.
        rig.Bag.talkEnd();
        rig.Host.Step();
        Assert.Empty(rig.Choices);
        Assert.Equal("talk choose end", rig.Log.ToString());
    }

    [Fact]
    public void The_item_given_during_a_talk_changes_the_end_events_but_not_the_lines_chosen()
    {
        var rig = new TalkRig((t, _) =>
        {
            t.conditionBagHaveName = "Letter";
            t.descTexts = ["plain 1", "plain 2"];
            t.descConditonTexts = ["letter 1"];
        });
        rig.Talk.talk();
        rig.Give("Letter");
        // The lines were picked when the talk began, so the letter does not switch them. Had they
        // been picked again here, the single condition line would be over and "plain 2" would not
        // appear.
        rig.Talk.talkEnd();
        Assert.Equal("plain 2", rig.Line.text);
        // The bag is looked at again when the talk ends, and now holds the letter, so
        // onConditionTalkEnd fires in place of onTalkEnd.
        rig.Talk.talkEnd();
        Assert.Equal("talk conditionEnd", rig.Log.ToString());

        rig.Talk.talk();
        Assert.Equal("letter 1", rig.Line.text);
    }

    [Fact]
    public void With_no_condition_name_the_condition_lines_are_never_used()
    {
        var rig = new TalkRig((t, _) =>
        {
            t.descTexts = ["plain"];
            t.descConditonTexts = ["never"];
        });
        // conditionBagHaveName is left unset, so no content of the bag may bring up the condition
        // lines.
        rig.Give("");
        rig.Talk.talk();
        Assert.Equal("plain", rig.Line.text);
    }

    [Fact]
    public void An_untalkable_point_neither_starts_nor_advances()
    {
        var rig = new TalkRig((t, _) => t.descTexts = ["one", "two"]);
        rig.Talk.talk();
        rig.Talk.setTalkable(false);
        // Neither this advance nor the new start may have an effect: the talk stays at its first
        // line and the log keeps its single entry.
        rig.Talk.talkEnd();
        rig.Talk.talk();
        Assert.Equal("one", rig.Line.text);
        Assert.Equal("talk", rig.Log.ToString());
    }

    [Fact]
    public void The_delayed_halves_fire_after_delayTalk()
    {
        var rig = new TalkRig((t, r) =>
        {
            t.delayTalk = 0.5f;
            t.descTexts = ["one"];
            t.onDelayTalk = r.Records("delayTalk");
            t.onDelayTalkEnd = r.Records("delayEnd");
        });
        rig.Talk.talk();
        // The talk ends before its 0.5 seconds are over. The pending onDelayTalk is not cancelled
        // by that and still fires ahead of onDelayTalkEnd.
        rig.Talk.talkEnd();
        Assert.Equal("talk end", rig.Log.ToString());
        rig.Host.Run(0.6f);
        Assert.Equal("talk end delayTalk delayEnd", rig.Log.ToString());
    }

    [Fact]
    public void An_advance_on_a_talk_point_that_never_spoke_does_nothing()
    {
        var rig = new TalkRig();
        rig.Talk.talkEnd();
        Assert.Equal("", rig.Log.ToString());
    }
}
