namespace Lockbox.Platform.Authoring.Editing;

/// <summary>What the handle on the selection does when an arrow is dragged.</summary>
public enum HandleMode { Move, Rotate, Scale }
