namespace Lockbox.Game;

/// <summary>
/// The game's bindings as shipped: content/input.json built into the game, handed to the engine as its fallback so
/// that a missing or damaged file still leaves the game playable. The action names live in that file only.
/// </summary>
public static class GameBindings
{
    private const string Resource = "Lockbox.Game.input.json";

    /// <summary>Read once; the bindings are never changed in place (a rebinding makes a copy).</summary>
    public static InputBindings Shipped { get; } = Read();

    private static InputBindings Read()
    {
        using var stream = typeof(GameBindings).Assembly.GetManifestResourceStream(Resource)
                           ?? throw new InvalidOperationException($"{Resource} is not built into the game");
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return InputBindings.Declare(InputBindings.FileName, bytes.ToArray());
    }
}
