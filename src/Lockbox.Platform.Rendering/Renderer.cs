using Lockbox.Platform.Content;
using System.Numerics;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Rendering;

/// <summary>
/// Something that draws in the world; its bounds decide visibility to cameras. Its material slots hold the
/// renderer's own instances: a material put into a slot is copied the first time it is changed through
/// <see cref="GetMaterial"/>, so other objects that use the same asset never see the change.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>The material slots in order (slot 0 is the first material). Scene files fill it with assets.</summary>
    [Description("The material slots in order (slot 0 is the first material). Scene files fill it with assets.")]
    public List<Material> materials = new();

    /// <summary>The box the drawing occupies, in the object's own space.</summary>
    public virtual Bounds LocalBounds => new(Vector3.Zero, Vector3.One);

    public Bounds WorldBounds => Bounds.Transformed(LocalBounds, Transform.LocalToWorld);

    /// <summary>Whether some camera saw it in the last drawn (or visibility-checked) frame.</summary>
    public bool IsVisible { get; internal set; }

    public int MaterialCount => materials.Count;

    /// <summary>Drawn with the outline around it, whatever its material: what the player aims at is shown so.</summary>
    public bool Highlighted { get; set; }

    /// <summary>The renderer's own instance in <paramref name="slot"/> (copied from a shared asset on first use), or null.</summary>
    [Description("The renderer's own instance in slot (copied from a shared asset on first use), or null.")]
    public Material? GetMaterial(int slot)
    {
        if ((uint)slot >= (uint)materials.Count || materials[slot] is not { } m) return null;
        if (m.Owner == this) return m;
        var own = new Material(m) { Owner = this };
        materials[slot] = own;
        return own;
    }

    /// <summary>The first material (the renderer's own instance), or null when it has no slots.</summary>
    public Material? Material => GetMaterial(0);

    /// <summary>Puts <paramref name="value"/> into <paramref name="slot"/>; the slot gets its own copy when changed later.</summary>
    public bool SetMaterial(int slot, Material? value)
    {
        if (value is null || (uint)slot >= (uint)materials.Count) return false;
        materials[slot] = value;
        return true;
    }

    /// <summary>What drawing uses for a slot: the material there as it is now (no copy is made).</summary>
    [Description("What drawing uses for a slot: the material there as it is now (no copy is made).")]
    public Material? PeekMaterial(int slot) => (uint)slot < (uint)materials.Count ? materials[slot] : null;
}
