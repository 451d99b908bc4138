namespace Lockbox.Platform.Input;

/// <summary>The mouse wheel turned over the object (or one below it without a handler of its own): <see cref="PointerEvent.Scroll"/> notches, up positive.</summary>
public interface IScrollHandler { void OnScroll(PointerEvent e); }
