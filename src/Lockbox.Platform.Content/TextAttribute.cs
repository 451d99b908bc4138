namespace Lockbox.Platform.Content;

/// <summary>
/// Marks text a player sees: a setting (a text, a list of texts, or a field of a settings record), a parameter of an
/// operation that event lists call with a text, or a constant in code. Such texts are written in the source language;
/// the catalogues under content/locale translate them, and <c>--extract-texts</c> and <c>--check</c> find them by this mark.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Parameter, Inherited = true)]
public sealed class TextAttribute : Attribute;
