/*
 * Checks player key bindings end to end: a changed binding goes through PlayerBindings.Store into
 * the preferences and the live input, and BeginFrame then makes the pressed key count. A second
 * test feeds scripted mouse travel through an inverted axis.
 */
using System.Numerics;
using Lockbox.Platform.Input;

namespace Lockbox.Platform.Tests.Input;

public class PlayerBindingsTests
{
    [Fact]
    public void A_rebinding_applies_from_the_next_frame_is_stored_and_read_back_and_restore_forgets_it()
    {
        var prefs = Lockbox.Platform.Storage.PreferencesStore.InMemory();
        var engine = EngineFactory.Create(new EngineOptions { Prefs = prefs, FallbackBindings = ShippedBindings.Default });
        var input = engine.Input;
        var moved = input.Bindings.WithButton("Opt", input.Bindings.Buttons["Opt"] with { Keys = [Key.R] });
        PlayerBindings.Store(input, moved, prefs);
        input.Script.PressKey(Key.R);
        input.BeginFrame(null);
        Assert.True(input.GetButton("Opt"));

        // This engine shares only the preferences with the first, so Key.R can reach it only
        // through what Store saved. Defaults still holds the shipped Key.F, which is what Restore
        // goes back to.
        var again = EngineFactory.Create(new EngineOptions { Prefs = prefs, FallbackBindings = ShippedBindings.Default });
        Assert.Equal([Key.R], again.Input.Bindings.Buttons["Opt"].Keys);
        Assert.Equal([Key.F], again.Input.Defaults.Buttons["Opt"].Keys);
        PlayerBindings.Restore(again.Input, prefs);
        Assert.Equal([Key.F], again.Input.Bindings.Buttons["Opt"].Keys);
        Assert.False(prefs.HasKey(PlayerBindings.PrefsKey));
    }

    [Fact]
    public void An_inverted_axis_turns_the_mouse_travel_round()
    {
        var b = ShippedBindings.Default;
        var input = new InputState(b.WithAxis("Mouse Y", b.Axes["Mouse Y"] with { Invert = true }));
        input.Script.MoveMouse(new Vector2(0, 10));
        input.BeginFrame(null);
        // Travel of 10 reads as 1 in size; Invert turns the sign.
        Assert.Equal(-1f, input.GetAxis("Mouse Y"), 4);
    }
}
