/*
 * Start records the rotation that resetRotation returns to, then restores a stored x scale if
 * saveKey is set. Of the scaling methods, only addScaleX writes to the store; setScale changes the
 * object alone. With an empty saveKey the store is neither read nor written.
 */
namespace Lockbox.Game.Player;

/// <summary>Scales, turns and resets its object on command, and keeps an x-scale under <see cref="saveKey"/> across visits.</summary>
[Description("Scales, turns and resets its object on command, and keeps an x-scale under saveKey across visits.")]
public class TransformController : Component
{
    [Description("The rotation when the scene started (resetRotation goes back to it).")]
    public Quaternion rotation = Quaternion.Identity;
    [Description("Stored key that keeps the x scale across visits; empty: nothing is kept.")]
    public string saveKey = "";

    /// <summary>
    /// A saveKey of "door" gives "door:scale.x"; changing the suffix would orphan values already
    /// stored.
    /// </summary>
    private string ScaleKey => saveKey + ":scale.x";

    protected override void Start()
    {
        rotation = Transform.Rotation;
        if (string.IsNullOrEmpty(saveKey)) return;
        float x = Engine.Prefs.GetFloat(ScaleKey);
        // Zero counts as nothing stored, so the scene's scale stays; otherwise only x is replaced.
        if (x != 0) Transform.LocalScale = Transform.LocalScale with { X = x };
    }

    [Description("Sets the object's scale to the same value on every axis.")]
    public void setScale(float value) => Transform.LocalScale = new Vector3(value);

    [Description("Turns the object about y by the given degrees.")]
    public void rotateY(float value)
    {
        var e = Transform.LocalEulerAngles;
        Transform.EulerAngles = new Vector3(e.X, e.Y + value, e.Z);
    }

    [Description("Turns the object about x by the given degrees.")]
    public void rotateX(float value)
    {
        var e = Transform.LocalEulerAngles;
        Transform.EulerAngles = new Vector3(e.X + value, e.Y, e.Z);
    }

    [Description("Adds to the x scale (and stores it).")]
    public void addScaleX(float value)
    {
        var s = Transform.LocalScale;
        s.X += value;
        Transform.LocalScale = s;
        // Stores the resulting total, not the step: x scale 1 plus 0.5 stores 1.5, which the next
        // Start puts back.
        if (!string.IsNullOrEmpty(saveKey)) Engine.Prefs.SetFloat(ScaleKey, s.X);
    }

    [Description("Turns the object back to its rotation at the start.")]
    public void resetRotation() => Transform.Rotation = rotation;

    [Description("Forgets the stored x scale.")]
    public void clear()
    {
        // Only the stored value goes; the object keeps its current scale.
        if (!string.IsNullOrEmpty(saveKey)) Engine.Prefs.DeleteKey(ScaleKey);
    }

    [Description("Removes every child of the object.")]
    public void clearChildren()
    {
        var children = SceneObject.Children;
        // Runs from the end so that removing a child cannot shift the ones still to be visited.
        for (int i = children.Count - 1; i >= 0; i--) Engine.Destroy(children[i]);
    }
}
