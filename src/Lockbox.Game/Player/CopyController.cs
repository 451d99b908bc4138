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
    public EventList preCopyEvent = new();
    public EventList copyEvent = new();
    public EventList preCopyItemEvent = new();
    public EventList copyItemEvent = new();
    public SceneObject? copyObj;
    public bool abCopy;
    public Vector3 offset;
    public int padding;
    public int countX;
    public int countY;
    public int countZ;
    public Material? material;
    /// <summary>Collects the row copies (not the first copy) when set.</summary>
    public Batch? batch;
    public SceneObject? instanceObj;

    protected override void Start()
    {
        if (!Ref.Exists(copyObj))
        {
            Engine.Log.Write($"CopyController on '{SceneObject.Path}' has no copyObj: nothing is copied");
            return;
        }
        var template = copyObj!;
        template.SetActive(true);
        var first = Engine.Copy(template, template.Parent);
        first.Name = template.Name;
        first.Transform.Position = template.Transform.Position + offset;
        if (material is not null && first.GetComponent<Renderer>() is { } r) r.SetMaterial(0, material);
        instanceObj = first;
        preCopyEvent.Invoke();
        template.SetActive(false);

        Row(0, countX);
        Row(1, countY);
        Row(2, countZ);
        copyEvent.Invoke();
    }

    private void Row(int axis, int count)
    {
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
        float along = i * padding + i * (axis == 0 ? scale.X : axis == 1 ? scale.Y : scale.Z);
        var step = axis == 0 ? new Vector3(along, 0, 0) : axis == 1 ? new Vector3(0, along, 0) : new Vector3(0, 0, along);
        copy.Transform.Position = first.Transform.Position + step;
        copyItemEvent.Invoke();
        if (Ref.Exists(batch)) batch!.objs.Add(copy);
    }
}
