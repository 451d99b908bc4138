namespace Lockbox.Platform.Scene;

/// <summary>Names of the 32 layers (content/project.json); unnamed layers have an empty name.</summary>
public sealed class LayerNames
{
    private readonly string[] _names = new string[32];

    public LayerNames(IReadOnlyDictionary<int, string>? names = null)
    {
        Array.Fill(_names, "");
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
        if (names is null) return;
        foreach (var (i, n) in names)
            if (i is >= 0 and < 32) _names[i] = n;
    }

    public static LayerNames Default { get; } = new();

    public string NameOf(int layer) => layer is >= 0 and < 32 ? _names[layer] : "";

    /// <summary>The layer of that name, or -1.</summary>
    public int LayerOf(string name) => string.IsNullOrEmpty(name) ? -1 : Array.IndexOf(_names, name);

    /// <summary>A mask with a bit for each named layer that exists.</summary>
    public int Mask(params string[] names)
    {
        int m = 0;
        foreach (var n in names)
            if (LayerOf(n) is var l and >= 0) m |= 1 << l;
        return m;
    }
}
