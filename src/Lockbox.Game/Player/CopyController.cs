/*
 * Does all its work once, in Start: copies the template, then builds up to three rows from that
 * first copy, not from the template. The rows cross at the first copy and fill no grid between
 * them. Start stores the first copy in instanceObj before it calls Row, which calls Place for each
 * position. The event lists fire between these steps, so their handlers can change what gets
 * copied next.
 */
using Lockbox.Game.Mechanics;

namespace Lockbox.Game.Player;

/// <summary>
/// Before its first frame, copies <see cref="copyObj"/> once at <see cref="offset"/> and then along rows through that
/// first copy on x, y and z (both ways with <see cref="abCopy"/>), <see cref="padding"/> apart. Counts of 1 or less
/// make no row on that axis.
/// </summary>
[Description("Before its first frame, copies copyObj once at offset and then along rows through that first copy on x, y and z (both ways with abCopy), padding apart. Counts of 1 or less make no row on that axis.")]
public class CopyController : Component
{
    [Description("Fires after the first copy is placed, before the rows.")]
    public EventList preCopyEvent = new();
    [Description("Fires after every copy is placed.")]
    public EventList copyEvent = new();
    [Description("Fires before each row copy.")]
    public EventList preCopyItemEvent = new();
    [Description("Fires after each row copy.")]
    public EventList copyItemEvent = new();
    [Description("The template object copied (hidden after the copying).")]
    public SceneObject? copyObj;
    [Description("true: rows grow both ways from the first copy.")]
    public bool abCopy;
    [Description("Where the first copy sits from the template.")]
    public Vector3 offset;
    [Description("Gap between copies in a row, in metres.")]
    public int padding;
    [Description("Copies in the row along x (the first included).")]
    public int countX;
    [Description("Copies in the row along y (the first included).")]
    public int countY;
    [Description("Copies in the row along z (the first included).")]
    public int countZ;
    [Description("A material for the first copy's first slot (the rows copy it).")]
    public Material? material;
    /// <summary>Collects the row copies (not the first copy) when set.</summary>
    [Description("Collects the row copies (not the first copy) when set.")]
    public Batch? batch;
    [Description("The first copy, made when the scene starts.")]
    public SceneObject? instanceObj;

    protected override void Start()
    {
        if (!Ref.Exists(copyObj))
        {
            Engine.Log.Write($"CopyController on '{SceneObject.Path}' has no copyObj: nothing is copied");
            return;
        }
        var template = copyObj!;
        // Shown while it is copied, and hidden again only after preCopyEvent has run.
        template.SetActive(true);
        var first = Engine.Copy(template, template.Parent);
        first.Name = template.Name;
        first.Transform.Position = template.Transform.Position + offset;
        if (material is not null && first.GetComponent<Renderer>() is { } r) r.SetMaterial(0, material);
        instanceObj = first;
        // The material and whatever the handlers change on the first copy carry over to the rows,
        // since those are copied from it afterwards.
        preCopyEvent.Invoke();
        template.SetActive(false);

        Row(0, countX);
        Row(1, countY);
        Row(2, countZ);
        copyEvent.Invoke();
    }

    private void Row(int axis, int count)
    {
        // Starts at 1 because the first copy is number 0. A count of 3 gives two copies, or four
        // with abCopy, at -2, -1, 1 and 2.
        for (int i = 1; i <= count - 1; i++)
        {
            Place(axis, i);
            if (abCopy) Place(axis, -i);
        }
    }

    private void Place(int axis, int i)
    {
        var first = instanceObj!;
        preCopyItemEvent.Invoke();
        var copy = Engine.Copy(first, first.Parent);
        copy.Name = first.Name;
        copy.SetActive(true);
        var scale = copy.Transform.LocalScale;
        // One step is the copy's own scale on the axis plus padding: with scale 3 and padding 1,
        // copy 2 lies 8 from the first and copy -2 lies 8 the other way.
        float along = i * padding + i * (axis == 0 ? scale.X : axis == 1 ? scale.Y : scale.Z);
        var step = axis == 0 ? new Vector3(along, 0, 0) : axis == 1 ? new Vector3(0, along, 0) : new Vector3(0, 0, along);
        copy.Transform.Position = first.Transform.Position + step;
        copyItemEvent.Invoke();
        // Added after copyItemEvent, so a handler does not find the new copy in the batch yet.
        if (Ref.Exists(batch)) batch!.objs.Add(copy);
    }
}
