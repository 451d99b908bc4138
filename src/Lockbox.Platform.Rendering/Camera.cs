using System.Numerics;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Rendering;

/// <summary>A camera: looks along its object's +Z. Higher depth draws later, on top.</summary>
[Description("A camera: looks along its object's +Z. Higher depth draws later, on top.")]
public class Camera : Component
{
    [Description("Order of drawing: a camera with higher depth draws later, on top.")]
    public float depth;
    [Description("Vertical field of view, in degrees.")]
    public float fieldOfView = 60f;
    [Description("Nearest distance drawn, in metres.")]
    public float nearClipPlane = 0.1f;
    [Description("Farthest distance drawn, in metres.")]
    public float farClipPlane = 1000f;
    /// <summary>Bit n set: objects on layer n are drawn (and picked).</summary>
    [Description("Bit n set: objects on layer n are drawn (and picked).")]
    public int cullingMask = -1;
    [Description("What is drawn behind everything: Skybox, SolidColor (backgroundColor), Depth (only depth is cleared: draws over cameras below) or Nothing.")]
    public CameraClear clearFlags = CameraClear.SolidColor;
    [Description("Colour behind everything with clearFlags SolidColor.")]
    public Color backgroundColor = new(0.12f, 0.13f, 0.16f);
    /// <summary>Viewport in normalised screen coordinates (x, y, width, height).</summary>
    [Description("Viewport in normalised screen coordinates (x, y, width, height).")]
    public Vector4 rect = new(0, 0, 1, 1);
    /// <summary>Draws into this image instead of the screen when set.</summary>
    [Description("Draws into this image instead of the screen when set.")]
    public RenderTexture? targetTexture;

    [Description("Reads whether the camera draws a layer (nothing happens when called from an event list).")]
    public bool SeesLayer(int layer) => (cullingMask & (1 << layer)) != 0;

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with the active cameras in drawing order: by depth, lower first,
    /// equal depths in the order they were enabled. Allocates nothing once the list has grown.
    /// </summary>
    public static void ActiveByDepth(IReadOnlyList<Camera> cameras, List<Camera> into)
    {
        into.Clear();
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].IsActiveAndEnabled) into.Add(cameras[i]);
        // Stable insertion sort: the list is short and nearly always in order already.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].depth > c.depth) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }

    public float Aspect => Engine.Screen.Height == 0 ? 1f : Engine.Screen.Width * rect.Z / Math.Max(1f, Engine.Screen.Height * rect.W);

    /// <summary>A world-space ray through a screen point (pixels, origin bottom-left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        float w = Engine.Screen.Width * rect.Z, h = Engine.Screen.Height * rect.W;
        float nx = (screen.X - Engine.Screen.Width * rect.X) / Math.Max(1f, w) * 2f - 1f;
        float ny = (screen.Y - Engine.Screen.Height * rect.Y) / Math.Max(1f, h) * 2f - 1f;
        float tan = MathF.Tan(fieldOfView * 0.5f * Angles.Deg2Rad);
        var local = Vector3.Normalize(new Vector3(nx * tan * Aspect, ny * tan, 1f));
        return (Transform.Position, Vector3.Normalize(Transform.TransformDirection(local)));
    }

    /// <summary>Screen pixels (origin bottom-left) and depth along the view of a world point; depth below 0 is behind.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float tan = MathF.Tan(fieldOfView * 0.5f * Angles.Deg2Rad);
        float z = local.Z;
        float safeZ = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float nx = local.X / (safeZ * tan * Aspect), ny = local.Y / (safeZ * tan);
        float w = Engine.Screen.Width * rect.Z, h = Engine.Screen.Height * rect.W;
        return new Vector3(Engine.Screen.Width * rect.X + (nx + 1f) * 0.5f * w, Engine.Screen.Height * rect.Y + (ny + 1f) * 0.5f * h, z);
    }

    /// <summary>View matrix (world to camera, camera looking along +Z).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var v);
            return v;
        }
    }
}
