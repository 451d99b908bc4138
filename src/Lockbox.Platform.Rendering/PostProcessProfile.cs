using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Rendering;

/// <summary>A set of post effects, shared by every volume that uses it: a change through one volume shows in all.</summary>
public sealed class PostProcessProfile
{
    public readonly List<PostProcessEffect> settings = new();

    public PostProcessProfile(params PostProcessEffect[] effects) => settings.AddRange(effects);

    /// <summary>The effect named exactly <paramref name="name"/>, if the profile has it.</summary>
    public bool TryGetSettings(string name, out PostProcessEffect effect)
    {
        foreach (var e in settings)
            if (e.Name == name) { effect = e; return true; }
        effect = null!;
        return false;
    }

    public bool HasSettings(string name) => TryGetSettings(name, out _);
}
