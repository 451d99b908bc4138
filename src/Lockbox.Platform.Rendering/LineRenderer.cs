/*
 * Holds a line's points in world space together with its width and colour, and derives the bounds
 * from them on each read. Moving the object therefore leaves the line where it is, but changes its
 * local bounds.
 */
using System.Numerics;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Rendering;

/// <summary>A straight thick line between two points in world space (point 0 and point 1), e.g. a laser beam.</summary>
[Description("A straight thick line between two points in world space (point 0 and point 1), e.g. a laser beam.")]
public class LineRenderer : Renderer
{
    [Description("The line's two ends, in world space.")]
    public Vector3[] positions = [Vector3.Zero, Vector3.UnitZ];
    [Description("Thickness of the line, in metres.")]
    public float width = 0.05f;
    [Description("Colour of the line.")]
    public Color color = Color.Red;

    public int positionCount => positions.Length;

    public void SetPosition(int index, Vector3 position)
    {
        // The cast turns a negative index into a huge one, so a single comparison rejects both
        // ends of the range and a bad index is ignored.
        if ((uint)index < (uint)positions.Length) positions[index] = position;
    }

    [Description("Reads one end of the line (nothing happens when called from an event list).")]
    public Vector3 GetPosition(int index) => (uint)index < (uint)positions.Length ? positions[index] : Vector3.Zero;

    public override Bounds LocalBounds
    {
        get
        {
            // With no points the loop would leave min above max, an inverted box.
            if (positions.Length == 0) return new(Vector3.Zero, Vector3.Zero);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in positions)
            {
                // The points are in world space but the bounds are local, so each point is
                // converted first.
                var l = Transform.InverseTransformPoint(p);
                min = Vector3.Min(min, l);
                max = Vector3.Max(max, l);
            }
            // Half the width is added on each side: with an identity transform, the default points
            // and width 0.05 span -0.025 to 1.025 along Z.
            return Bounds.FromMinMax(min - new Vector3(width / 2), max + new Vector3(width / 2));
        }
    }
}
