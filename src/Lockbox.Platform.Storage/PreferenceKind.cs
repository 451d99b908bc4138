namespace Lockbox.Platform.Storage;

/// <summary>What a stored preference holds; <see cref="Deleted"/> marks a key removed since the last save.</summary>
internal enum PreferenceKind : byte { Text, Int, Float, Deleted }
