/*
 * Checks how StatusController turns a change of level into a bar fill and events. The helper wires
 * five lists to one recorder and sets the fields before the first frame; tests then call setBlood,
 * let time pass until the start delay is over, and read which lists fired and in what order.
 */
using Lockbox.Game.Core;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests.Core;

public class StatusControllerTests
{
    /// <summary>A status whose lists record "seted", "alert", "skill", "empty", "delayed".</summary>
    private static Rig<StatusController> Status(float blood = 1f, float startDelay = 0.5f, float delay = 0f, bool bar = true) =>
        new((s, r) =>
        {
            (s.blood, s.startDelay, s.delay) = (blood, startDelay, delay);
            if (bar) s.statusBar = r.Host.Engine.CreateObject("Bar").AddComponent<Image>();
            r.Wire(s.bloodSeted, "seted");
            r.Wire(s.bloodAlert, "alert");
            r.Wire(s.bloodSkill, "skill");
            r.Wire(s.bloodEmpty, "empty");
            r.Wire(s.delayBloodEmpty, "delayed");
        });

    [Fact]
    public void Each_change_adds_and_is_evaluated_after_the_start_delay_firing_every_threshold_met()
    {
        var rig = Status();
        rig.Part.setBlood(-0.5f);
        Assert.Equal(0.5f, rig.Part.blood, 5);
        rig.Host.Run(0.45f);
        Assert.Equal("", rig.Text);
        rig.Host.Run(0.1f);
        Assert.Equal("seted alert", rig.Text);
        Assert.Equal(0.5f, rig.Part.statusBar!.fillAmount, 5);

        rig.Log.clear();
        // 0.5 - 0.45 leaves 0.05, below all three thresholds (0.6, 0.4 and 0.1), so the whole row
        // fires in one go.
        rig.Part.setBlood(-0.45f);
        rig.Host.Run(0.55f);
        Assert.Equal("seted alert skill empty", rig.Text);
    }

    [Theory]
    [InlineData(0.61f, "seted")]
    [InlineData(0.6f, "seted alert")]
    [InlineData(0.4f, "seted alert skill")]
    [InlineData(0.1f, "seted alert skill empty")]
    [InlineData(-3f, "seted alert skill empty")]
    [InlineData(7f, "seted")]
    public void Thresholds_are_inclusive_and_the_level_is_kept_within_0_and_1(float target, string expected)
    {
        // Starting at 0, a change equals the level it leads to, so each row tests its own number;
        // -3 ends at 0 and 7 at 1. Without a bar the evaluation still runs.
        var rig = Status(blood: 0f, startDelay: 0f, bar: false);
        rig.Part.setBlood(target);
        rig.Host.Step();
        Assert.Equal(expected, rig.Text);
        Assert.Equal(Math.Clamp(target, 0f, 1f), rig.Part.blood);
    }

    [Fact]
    public void The_bar_is_measured_against_the_first_level_and_empty_has_a_delayed_twin()
    {
        var rig = Status(blood: 0.8f, startDelay: 0f, delay: 1f);
        Assert.Equal(0.8f, rig.Part.max);
        // 0.8 - 0.4 = 0.4, which against the first level of 0.8 fills half the bar.
        rig.Part.setBlood(-0.4f);
        rig.Host.Step();
        Assert.Equal(0.5f, rig.Part.statusBar!.fillAmount, 5);

        rig.Log.clear();
        rig.Part.setBlood(-1f);
        rig.Host.Step();
        rig.Host.Run(0.9f);
        Assert.Equal("seted alert skill empty", rig.Text);
        rig.Host.Run(0.15f);
        Assert.Equal("seted alert skill empty delayed", rig.Text);
    }
}
