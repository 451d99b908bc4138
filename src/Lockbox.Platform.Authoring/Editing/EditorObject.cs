using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Authoring.Editing;

/// <summary>
/// An object of the edited file as the hierarchy lists it: where it stands in the file (indices from the scene's
/// roots down through "children"), and the object the preview built from it. A prefab placement is one object: what
/// its prefab holds is edited through the placement's overrides.
/// </summary>
public sealed class EditorObject
{
    internal EditorObject(int[] address, string name, string? prefab, int depth, EditorObject? parent, SceneObject? live)
    {
        Address = address;
        Name = name;
        Prefab = prefab;
        Depth = depth;
        Parent = parent;
        Live = live;
    }

    public int[] Address { get; }
    public string Name { get; }
    /// <summary>The prefab a placement places; null for an object written out in the file.</summary>
    public string? Prefab { get; }
    public int Depth { get; }
    public EditorObject? Parent { get; }
    /// <summary>The preview's object; null when the file does not load.</summary>
    public SceneObject? Live { get; }
    public List<EditorObject> Children { get; } = new();

    public string Key => string.Join('.', Address);

    public bool IsUnder(EditorObject other)
    {
        for (var p = this; p is not null; p = p.Parent)
            if (p == other) return true;
        return false;
    }

    public override string ToString() => Parent is null ? Name : Parent + "/" + Name;
}
