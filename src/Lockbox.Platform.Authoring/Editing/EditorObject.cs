using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Authoring.Editing;

/// <summary>
/// An object of the edited file as the hierarchy lists it: where it stands in the file (indices from the scene's
/// roots down through "children"), and the object the preview built from it. A prefab placement is one object of the
/// file; the objects its prefab holds are listed under it (<see cref="Owner"/> the placement), and what is changed on
/// them is written as the placement's overrides.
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

    /// <summary>Where the object's text is; for an object inside a placement, the placement's.</summary>
    public int[] Address { get; }

    /// <summary>
    /// The placement whose overrides hold what is changed on this object: itself for a placement, the placement it
    /// is inside for one of its prefab's objects, null for an object written out in the file.
    /// </summary>
    public EditorObject? Owner { get; internal set; }

    /// <summary>The override path from <see cref="Owner"/> to this object ("" for the placement itself).</summary>
    public string OverridePath { get; internal init; } = "";

    /// <summary>An object of a prefab, shown inside its placement: it has no text of its own.</summary>
    public bool InPrefab => Owner is not null && Owner != this;
    public string Name { get; }
    /// <summary>The prefab a placement places; null for an object written out in the file.</summary>
    public string? Prefab { get; }
    public int Depth { get; }
    public EditorObject? Parent { get; }
    /// <summary>The preview's object; null when the file does not load.</summary>
    public SceneObject? Live { get; }
    public List<EditorObject> Children { get; } = new();

    public string Key => InPrefab ? string.Join('.', Address) + ":" + OverridePath : string.Join('.', Address);

    public bool IsUnder(EditorObject other)
    {
        for (var p = this; p is not null; p = p.Parent)
            if (p == other) return true;
        return false;
    }

    public override string ToString() => Parent is null ? Name : Parent + "/" + Name;
}
