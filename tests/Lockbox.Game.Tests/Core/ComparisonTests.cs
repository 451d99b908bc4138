/*
 * Checks two components that choose between event lists: CompareController, which compares two
 * integers that may be kept in the preferences store, and ConditionController, which tests a list
 * of flags. Compare and Conditions each build a Rig with the lists wired to named records, and the
 * tests call the part's methods and read the result from the rig's text.
 */
using Lockbox.Game.Core;

namespace Lockbox.Game.Tests.Core;

/// <summary>CompareController and ConditionController: values and flags that decide between lists.</summary>
public class ComparisonTests
{
    /// <summary>
    /// The optional prefs callback fills the store early enough for the controller to pick up its
    /// keyed values before the test sees it.
    /// </summary>
    private static Rig<CompareController> Compare(string skey, string tkey, int s, int t, Action<Lockbox.Platform.Storage.PreferencesStore>? prefs = null) =>
        new((c, r) =>
        {
            (c.skey, c.tkey, c.sValue, c.tValue) = (skey, tkey, s, t);
            r.Wire(c.bigerEvent, "biger");
            r.Wire(c.lessEvent, "less");
            r.Wire(c.equEvent, "equ");
        }, prefs);

    [Theory]
    [InlineData(2, 1, "biger")]
    [InlineData(1, 2, "less")]
    [InlineData(-3, -3, "equ")]
    public void Check_fires_the_list_of_the_comparison(int s, int t, string expected)
    {
        var rig = Compare("", "", s, t);
        rig.Part.check();
        Assert.Equal(expected, rig.Text);
    }

    /// <summary>
    /// With a key but nothing stored the value becomes 0, not the authored 7; with no key the
    /// authored 7 stays and the stored 4 is ignored.
    /// </summary>
    [Theory]
    [InlineData("s", null, 7, 0)]
    [InlineData("s", 4, 7, 4)]
    [InlineData("", 4, 7, 7)]
    public void A_value_with_a_key_is_taken_from_the_store_whatever_the_author_entered(string skey, int? stored, int authored, int expected)
    {
        var rig = Compare(skey, "", authored, 0, p => { if (stored is { } v) p.SetInt("s", v); });
        Assert.Equal(expected, rig.Part.sValue);
    }

    [Fact]
    public void Changing_either_value_stores_both_under_their_keys()
    {
        var rig = Compare("s", "t", 0, 0, p => p.SetInt("t", 5));
        var prefs = rig.Host.Engine.Prefs;
        // s goes 0 + 3 = 3, while t keeps the 5 loaded from the store instead of its authored 0.
        // Later t is set to 1 and raised by 2, giving 3.
        rig.Part.addSvalue(3);
        Assert.Equal((3, 5), (prefs.GetInt("s"), prefs.GetInt("t")));
        rig.Part.setTvalue(1);
        rig.Part.addTvalue(2);
        Assert.Equal((3, 3), (prefs.GetInt("s"), prefs.GetInt("t")));
        rig.Part.setSvalue(4);
        rig.Part.check();
        // A lone "biger" (4 against 3) also shows that the four changes before check fired no
        // list.
        Assert.Equal(("biger", 4), (rig.Text, prefs.GetInt("s")));

        // Without keys the values stay in the scene.
        var bare = Compare("", "", 0, 0);
        bare.Part.addSvalue(1);
        Assert.Equal((1, 0), (bare.Part.sValue, bare.Host.Engine.Prefs.Count));
    }

    private static Rig<ConditionController> Conditions(params bool[] flags) =>
        new((c, r) =>
        {
            c.conditions.AddRange(flags);
            r.Wire(c.success, "success");
            r.Wire(c.fail, "fail");
        });

    /// <summary>
    /// An empty list counts as all true. Setting a flag refreshes even if its value does not
    /// change, as "true 1" on two true flags shows. An index outside the list, such as 2 or -1 for
    /// two flags, fires neither list and does not throw.
    /// </summary>
    [Theory]
    [InlineData(new bool[0], "refresh", "success")]
    [InlineData(new[] { true, true }, "refresh", "success")]
    [InlineData(new[] { true, false }, "refresh", "fail")]
    [InlineData(new[] { true, false }, "true 1", "success")]
    [InlineData(new[] { true, true }, "true 1", "success")]
    [InlineData(new[] { true, true }, "false 0", "fail")]
    [InlineData(new[] { false, true }, "false 0", "fail")]
    [InlineData(new[] { true, false }, "true 2", "")]
    [InlineData(new[] { true, false }, "true -1", "")]
    [InlineData(new bool[0], "false 0", "")]
    public void Every_refresh_fires_success_when_all_flags_hold_and_fail_otherwise(bool[] flags, string op, string expected)
    {
        var rig = Conditions(flags);
        // An operation is a word with an optional index: "true 1" calls setConditionTrue(1), and
        // "refresh" stands alone.
        var parts = op.Split(' ');
        if (parts[0] == "refresh") rig.Part.refresh();
        else if (parts[0] == "true") rig.Part.setConditionTrue(int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        else rig.Part.setConditionFalse(int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(expected, rig.Text);
    }
}
