using Lockbox.Platform.Hosting;
using Lockbox.Platform.Input;

namespace Lockbox.Game.Tests.Content;

/// <summary>The keys the player's bindings give now, so the drivers press what a player with those bindings would.</summary>
public static class Bound
{
    /// <summary>The first key of a named button.</summary>
    public static Key ButtonKey(HeadlessHost host, string button) => host.Engine.Input.Bindings.Buttons[button].Keys[0];

    /// <summary>The first key of an axis's negative (-1) or positive (+1) side.</summary>
    public static Key AxisKey(HeadlessHost host, string axis, int side)
    {
        var a = host.Engine.Input.Bindings.Axes[axis];
        return (side < 0 ? a.NegativeKeys : a.PositiveKeys)[0];
    }
}
