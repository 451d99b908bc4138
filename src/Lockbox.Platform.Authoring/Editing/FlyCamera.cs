using System.Numerics;
using Lockbox.Platform.Input;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Authoring.Editing;

/// <summary>
/// The editor's free camera: looks while the right mouse button is held, WASD (Q and E down and up) moves it, and
/// the wheel sets its speed. It keeps its place across rebuilds of the preview.
/// </summary>
public sealed class FlyCamera
{
    public const float MinSpeed = 0.25f, MaxSpeed = 40f;

    public Vector3 Position { get; set; } = new(0, 2, -6);
    /// <summary>Degrees: yaw about y, pitch about x (down positive, as the scene's rotations).</summary>
    public float Yaw { get; set; }
    public float Pitch { get; set; } = 15f;
    /// <summary>Metres per second.</summary>
    public float Speed { get; set; } = 4f;
    /// <summary>Degrees per pixel of mouse movement.</summary>
    public float LookRate { get; set; } = 0.2f;

    public Quaternion Rotation => Angles.FromEuler(Pitch, Yaw, 0);

    /// <summary>Moves by one frame of input; true when it moved or turned.</summary>
    public bool Update(InputState input, float dt)
    {
        bool changed = false;
        if (input.MouseScroll != 0)
            Speed = Math.Clamp(Speed * MathF.Pow(1.25f, input.MouseScroll), MinSpeed, MaxSpeed);
        if (input.GetMouseButton(1) && input.MouseDelta != Vector2.Zero)
        {
            Yaw = Angles.Wrap360(Yaw + input.MouseDelta.X * LookRate);
            // Screen y grows upward: moving the mouse up looks up (pitch below zero).
            Pitch = Math.Clamp(Pitch - input.MouseDelta.Y * LookRate, -89f, 89f);
            changed = true;
        }
        // Keys move the camera only while looking, so typing in a panel never flies it away.
        if (!input.GetMouseButton(1)) return changed;
        var move = Vector3.Zero;
        if (input.GetKey(Key.W)) move.Z += 1;
        if (input.GetKey(Key.S)) move.Z -= 1;
        if (input.GetKey(Key.D)) move.X += 1;
        if (input.GetKey(Key.A)) move.X -= 1;
        if (input.GetKey(Key.E)) move.Y += 1;
        if (input.GetKey(Key.Q)) move.Y -= 1;
        if (move == Vector3.Zero) return changed;
        float speed = Speed * (input.GetKey(Key.LeftShift) ? 3f : 1f);
        Position += Vector3.Transform(Vector3.Normalize(move), Rotation) * speed * dt;
        return true;
    }

    /// <summary>Looks at a point from <paramref name="distance"/> metres, keeping the current direction.</summary>
    public void Frame(Vector3 target, float distance)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, Rotation);
        Position = target - forward * distance;
    }
}
