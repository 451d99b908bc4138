namespace Lockbox.Platform.Input;

/// <summary>A source of raw input (the desktop window, a test script), polled once at the start of each frame.</summary>
public interface IInputDevice
{
    /// <summary>
    /// Writes this frame's state into <paramref name="raw"/>, which arrives cleared (see <see cref="RawInput.Clear"/>).
    /// </summary>
    void Poll(RawInput raw);
}
