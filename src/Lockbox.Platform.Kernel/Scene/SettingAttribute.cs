namespace Lockbox.Platform.Scene;

/// <summary>
/// Marks a public read-write property of a component as a scene-facing setting, like a public field: copies of the
/// component carry it, and scene files set it by name. For settings that must keep an invariant on every write
/// (a value clamped into a range); the property is set after the plain fields, so it can rely on them.
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class SettingAttribute : Attribute;
