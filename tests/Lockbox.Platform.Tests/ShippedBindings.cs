using Lockbox.Platform.Content;
using Lockbox.Platform.Input;

namespace Lockbox.Platform.Tests;

/// <summary>The game's bindings as its content folder ships them, for tests that use the game's names.</summary>
public static class ShippedBindings
{
    public static InputBindings Default { get; } =
        InputBindings.Declare(InputBindings.FileName, File.ReadAllBytes(ContentRoot.Locate()!.InputFile));
}
