using Lockbox.Game.Core;
using Lockbox.Platform.Hosting;

namespace Lockbox.Game.Tests;

/// <summary>The values a running game shares across its scenes (the bag's flag, the beam's owner), read from its engine.</summary>
public static class GameWide
{
    public static GameWideState Of(HeadlessHost host) => host.Engine.RunState<GameWideState>();
}
