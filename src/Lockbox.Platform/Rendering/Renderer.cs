using Lockbox.Platform.Content;
using System.Numerics;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Rendering;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Min => Center - Size / 2;
    public Vector3 Max => Center + Size / 2;
    public Vector3 Extents => Size / 2;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public bool Intersects(Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) / 2, max - min);

    /// <summary>The world box around a local box carried by a transform.</summary>
    public static Bounds Transformed(Bounds local, Matrix4x4 localToWorld)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = local.Center + local.Extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var w = Vector3.Transform(corner, localToWorld);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return FromMinMax(min, max);
    }
}

/// <summary>
/// Something that draws in the world; its bounds decide visibility to cameras. Its material slots hold the
/// renderer's own instances: a material put into a slot is copied the first time it is changed through
/// <see cref="GetMaterial"/>, so other objects that use the same asset never see the change.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>The material slots in order (slot 0 is the first material). Scene files fill it with assets.</summary>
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
    public Material? PeekMaterial(int slot) => (uint)slot < (uint)materials.Count ? materials[slot] : null;

    protected internal override void OnEnable() => Engine.Rendering.Renderers.Add(this);
    protected internal override void OnDisable() => Engine.Rendering.Renderers.Remove(this);
}

/// <summary>
/// Draws a mesh: a primitive ("cube", "sphere", "plane", "quad", "cylinder", "capsule") or a model file in content/
/// ("models/chair.glb"). Without materials it draws lit in <see cref="color"/>.
/// </summary>
public class MeshRenderer : Renderer
{
    [Asset("", Builtins = ["cube", "sphere", "plane", "quad", "cylinder", "capsule"])]
    public string mesh = "cube";
    public Color color = Color.White;

    public override Bounds LocalBounds => mesh switch
    {
        "plane" => new(Vector3.Zero, new Vector3(10, 0, 10)),
        "quad" => new(Vector3.Zero, new Vector3(1, 1, 0)),
        "cylinder" or "capsule" => new(Vector3.Zero, new Vector3(1, 2, 1)),
        _ => new(Vector3.Zero, Vector3.One),
    };

    public static bool IsPrimitive(string mesh) => mesh is "cube" or "sphere" or "plane" or "quad" or "cylinder" or "capsule";
}
