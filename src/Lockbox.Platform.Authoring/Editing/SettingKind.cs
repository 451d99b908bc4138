namespace Lockbox.Platform.Authoring.Editing;

/// <summary>How the inspector shows and takes a setting, by its type.</summary>
public enum SettingKind { Number, Text, Flag, Vector, Colour, Choice, ObjectReference, AssetReference, EventList, Other }
