namespace Lockbox.Platform.Input;

/// <summary>
/// The devices behind a named axis. Each source gives a value and the axis reads the one farthest from 0 (the
/// first of equals): key pairs read -1, 0 or 1 times <see cref="KeyScale"/> and gamepad button pairs exactly -1, 0 or
/// 1 (both sides held read 0); a stick
/// reads 0 inside the dead zone and is rescaled outside it so that a full push reads exactly -1 or 1; the mouse
/// reads its travel in this frame times <see cref="MouseScale"/>.
/// </summary>
public sealed record AxisBinding
{
    public const float DefaultDeadZone = 0.2f;
    public const float DefaultMouseScale = 0.1f;

    public IReadOnlyList<Key> NegativeKeys { get; init; } = [];
    public IReadOnlyList<Key> PositiveKeys { get; init; } = [];
    public IReadOnlyList<GamepadButton> NegativeGamepadButtons { get; init; } = [];
    public IReadOnlyList<GamepadButton> PositiveGamepadButtons { get; init; } = [];
    public GamepadAxis? GamepadAxis { get; init; }
    public bool Invert { get; init; }
    /// <summary>Stick travel (0..1) that still reads 0.</summary>
    public float DeadZone { get; init; } = DefaultDeadZone;
    public MouseAxis? MouseAxis { get; init; }
    public float MouseScale { get; init; } = DefaultMouseScale;
    /// <summary>What a held key of the pair reads: below 1 where a key stands in for a stick (looking by keys).</summary>
    public float KeyScale { get; init; } = 1f;
}
