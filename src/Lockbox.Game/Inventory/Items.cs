namespace Lockbox.Game.Inventory;

/// <summary>What the bag, the hand and the talk points do to the scene objects they hold.</summary>
internal static class Items
{
    /// <summary>
    /// Switches the colliders on <paramref name="o"/> and its descendants that are switched on themselves, on or
    /// off. A stored item is hidden, so its parts are inactive in the hierarchy while it is in the bag; they count by
    /// their own flag, or an item dropped without being viewed would keep half its parts without colliders.
    /// </summary>
    public static void SetColliders(SceneObject o, bool on)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && !c.IsDestroyed) c.Enabled = on;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) SetColliders(children[i], on);
    }

    /// <summary>
    /// Puts <paramref name="o"/> and its descendants that are switched on themselves on <paramref name="layer"/>
    /// (as for colliders, a hidden stored item's parts count); a layer outside 0..31 changes nothing.
    /// </summary>
    public static void SetLayer(SceneObject o, int layer)
    {
        if (layer is < 0 or > 31) return;
        o.Layer = layer;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) SetLayer(children[i], layer);
    }

    /// <summary>Makes the object's rigid body kinematic or not; an object without one is left alone.</summary>
    public static void SetKinematic(SceneObject o, bool kinematic)
    {
        if (o.GetComponent<Rigidbody>() is { } body) body.isKinematic = kinematic;
    }

    public static void Play(AudioSource? sound)
    {
        if (Ref.Exists(sound)) sound!.Play();
    }

    /// <summary>Whether <paramref name="bag"/> has a direct child named exactly <paramref name="name"/> (inactive ones count).</summary>
    public static bool HasChildNamed(SceneObject? bag, string name)
    {
        if (!Ref.Exists(bag)) return false;
        var children = bag!.Children;
        for (int i = 0; i < children.Count; i++)
            if (!children[i].IsDestroyed && children[i].Name == name) return true;
        return false;
    }

    /// <summary>The first text label on <paramref name="o"/> or a descendant, inactive ones included.</summary>
    public static Label? FirstLabel(SceneObject? o) =>
        Ref.Exists(o) ? o!.GetComponentInChildren<Label>(includeInactive: true) : null;

    public static void SetText(Label? label, string text)
    {
        if (label is not null) label.text = text ?? "";
    }
}
