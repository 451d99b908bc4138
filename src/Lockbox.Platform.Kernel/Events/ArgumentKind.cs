using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Events;

/// <summary>Kinds of the one fixed argument an event-list entry may carry.</summary>
public enum ArgumentKind { None, Int, Float, String, Bool, Object, Component, Asset }
