using System.Reflection;

namespace Lockbox.Platform.Scene;

/// <summary>
/// What a component kind, one of its settings, operations or event lists does, in words for scene authors. The one
/// source of the reference pages (docs/reference/), the --schema output and the editor's tooltips.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method | AttributeTargets.Enum)]
public sealed class DescriptionAttribute(string text) : Attribute
{
    public string Text { get; } = text;

    /// <summary>The description written on <paramref name="member"/>; null when there is none.</summary>
    public static string? Of(MemberInfo member) => member.GetCustomAttribute<DescriptionAttribute>(inherit: false)?.Text;
}
