/*
 * Exercises TextField: how it gains and gives up the keys, and what typing, Backspace, Enter and
 * Escape do to its text. The nested Rig notes submits and cancels in Events, and its Type and Tap
 * each script input and step one frame, returning the rig so that calls chain in the order they
 * are played. Typed input reaches the field while it holds the keys, which it gets by a click, by
 * selection or by TakeKeys.
 */
using System.Numerics;
using Lockbox.Platform.Input;
using Lockbox.Platform.UI;

namespace Lockbox.Platform.Tests.UI;

public class TextFieldTests
{
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>A field at the centre of the screen whose submits and cancels are noted.</summary>
    private sealed class Rig
    {
        public readonly UIRig UI;
        public readonly TextField Field;
        public readonly List<string> Events = new();

        public Rig(string text = "")
        {
            (UI, Field) = UIRig.With(r => r.Panel("Name", null, Vector2.Zero, new Vector2(300, 40)).AddComponent<TextField>());
            // The text is set before the listeners are added, so the starting text cannot leave
            // anything in Events.
            Field.text = text;
            Field.onSubmit.AddListener(t => Events.Add("submit " + t));
            Field.onCancel.AddListener(() => Events.Add("cancel"));
        }

        public Rig Type(string chars)
        {
            UI.Engine.Input.Script.Type(chars);
            UI.Step();
            return this;
        }

        public Rig Tap(Key key)
        {
            UI.Engine.Input.Script.TapKey(key);
            UI.Step();
            return this;
        }
    }

    [Fact]
    public void A_click_gives_it_the_keys_and_Enter_submits_what_was_typed_and_lets_them_go()
    {
        var t = new Rig("ab");
        // The field does not hold the keys yet, so this character is lost.
        t.Type("x");
        Assert.Equal("ab", t.Field.text);

        t.UI.Host.ClickAt(Centre);
        Assert.True(t.Field.HoldsKeys);
        // Any script, and a character outside the first plane: Backspace takes that one back whole.
        t.Type("照相机🔑").Tap(Key.Backspace);
        Assert.Equal("ab照相机", t.Field.text);
        t.Tap(Key.Backspace).Type("c");
        Assert.Equal("ab照相c", t.Field.text);
        t.Tap(Key.Enter);
        Assert.Equal(["submit ab照相c"], t.Events);
        Assert.False(t.Field.HoldsKeys);
        Assert.Null(t.UI.Engine.UI.Selected);
        // Enter gave up the keys, so neither the letters nor the second Enter reach the field and
        // the one submit stands alone.
        t.Type("zz").Tap(Key.Enter);
        Assert.Equal("ab照相c", t.Field.text);
        Assert.Single(t.Events);
    }

    [Fact]
    public void Esc_puts_back_the_text_it_held_when_it_took_the_keys_by_click_or_by_selection()
    {
        var t = new Rig("start");
        t.UI.Host.ClickAt(Centre);
        t.Type(" more").Tap(Key.Escape);
        Assert.Equal("start", t.Field.text);
        Assert.False(t.Field.HoldsKeys);

        // Selected by navigation, the text to put back is the one it held then.
        t.Field.text = "later";
        t.Field.Select();
        // The edits go from "later!" to "later" to "late", so Escape has a real change to undo.
        t.Type("!").Tap(Key.Backspace).Tap(Key.Backspace).Tap(Key.Escape);
        Assert.Equal("later", t.Field.text);
        Assert.Equal(["cancel", "cancel"], t.Events);
    }

    [Theory]
    [InlineData("abc", "de", 4, "abcd")]
    [InlineData("abc", "🔑", 4, "abc")]
    [InlineData("ab", "🔑z", 4, "ab🔑")]
    [InlineData("", "long text", 0, "long text")]
    public void The_character_limit_cuts_what_is_typed_but_never_splits_a_pair(string start, string typed, int limit, string kept)
    {
        var t = new Rig(start);
        // The limit counts UTF-16 units, of which the key emoji takes two: after "abc" one place
        // is left and it is dropped whole, after "ab" it fits exactly and the z is cut. A limit of
        // 0 means no limit.
        t.Field.characterLimit = limit;
        t.Field.TakeKeys();
        t.Type(typed);
        Assert.Equal(kept, t.Field.text);
    }

    [Fact]
    public void A_field_that_is_not_interactable_takes_neither_the_click_nor_the_keys()
    {
        var t = new Rig("kept");
        t.Field.interactable = false;
        t.UI.Host.ClickAt(Centre);
        Assert.False(t.Field.HoldsKeys);
        // Selecting it from code is the other way to gain the keys, and it must not get round the
        // interactable flag either.
        t.Field.Select();
        t.Type("x").Tap(Key.Enter);
        Assert.Equal("kept", t.Field.text);
        Assert.Empty(t.Events);
    }
}
