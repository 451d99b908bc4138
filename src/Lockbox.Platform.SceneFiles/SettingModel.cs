using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Content;

/// <summary>One setting of a component (or of a plain settings class): a public field, or a public property marked [Setting].</summary>
public sealed class SettingModel
{
    private readonly Func<Action<object, object?>> _compile;
    private Action<object, object?>? _set;

    internal SettingModel(Type owner, MemberInfo member, Type type, Func<Action<object, object?>> compile)
    {
        Label = $"{owner.Name}.{member.Name}";
        Member = member;
        Type = type;
        _compile = compile;
        Asset = member.GetCustomAttribute<AssetAttribute>();
    }

    public string Name => Member.Name;
    public bool IsProperty => Member is PropertyInfo;

    /// <summary>"Kind.setting", as messages name it.</summary>
    public string Label { get; }
    public MemberInfo Member { get; }
    public Type Type { get; }

    /// <summary>Set when the setting names a file under content/.</summary>
    public AssetAttribute? Asset { get; }

    /// <summary>Writes the value; compiled on first use, so loading costs a delegate call per value.</summary>
    internal Action<object, object?> Set => _set ??= _compile();
}
