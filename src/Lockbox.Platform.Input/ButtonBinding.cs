namespace Lockbox.Platform.Input;

/// <summary>The devices that hold a named button down: any of them held holds the button.</summary>
public sealed record ButtonBinding
{
    public IReadOnlyList<Key> Keys { get; init; } = [];
    public IReadOnlyList<GamepadButton> GamepadButtons { get; init; } = [];
    /// <summary>Mouse buttons: 0 left, 1 right, 2 middle.</summary>
    public IReadOnlyList<int> MouseButtons { get; init; } = [];
}
