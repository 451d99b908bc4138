/*
 * Duplicates a scene object in two passes that share two maps from originals to copies. CopyTree
 * first builds the objects and freshly constructed components, each parent before its children,
 * and fills both maps. Copy then transfers the component fields, which has to wait until the maps
 * are complete because a field may refer to any object in the tree.
 */
namespace Lockbox.Platform.Scene;

/// <summary>
/// Copies an object with its components and children. A component's settings are copied; references and event-list
/// entries that aimed inside the copied tree aim at the copy; private state starts afresh from construction.
/// </summary>
internal static class Cloner
{
    public static SceneObject Copy(World world, SceneObject original, SceneObject? parent, bool keepWorldPose)
    {
        var map = new Dictionary<SceneObject, SceneObject>();
        var compMap = new Dictionary<Component, Component>();
        world.BeginBuild();
        SceneObject copy;
        try
        {
            copy = CopyTree(world, original, parent, map, compMap);
            copy.Name = original.Name + "(Clone)";
            if (keepWorldPose)
            {
                // The root received the original's local pose, which gives another world pose
                // under a different parent; scale stays local.
                copy.Transform.Position = original.Transform.Position;
                copy.Transform.Rotation = original.Transform.Rotation;
            }
            // Anything outside the tree has no entry, so the copy refers to the same object as the
            // original.
            SceneObject MapO(SceneObject o) => map.TryGetValue(o, out var m) ? m : o;
            Component MapC(Component c) => compMap.TryGetValue(c, out var m) ? m : c;
            foreach (var (src, dst) in compMap) FieldCopier.Copy(src, dst, MapO, MapC);
        }
        finally { world.EndBuild(); }
        return copy;
    }

    private static SceneObject CopyTree(World world, SceneObject src, SceneObject? parent, Dictionary<SceneObject, SceneObject> map,
                                 Dictionary<Component, Component> compMap)
    {
        var dst = world.CreateObject(src.Name, parent);
        map[src] = dst;
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        if (!src.ActiveSelf) dst.SetActive(false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var n = (Component)Activator.CreateInstance(c.GetType())!;
            // Set before attaching, this only stores the flag; on an attached component a change
            // also calls RefreshComponent.
            n.Enabled = c.Enabled;
            dst.AddComponent(n);
            compMap[c] = n;
        }
        // Skipped children get no map entries, so references to them still aim at the originals.
        foreach (var child in src.Children)
            if (!child.IsDestroyed) CopyTree(world, child, dst, map, compMap);
        return dst;
    }
}
