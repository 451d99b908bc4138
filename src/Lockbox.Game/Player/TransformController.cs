namespace Lockbox.Game.Player;

/// <summary>Scales, turns and resets its object on command, and keeps an x-scale under <see cref="saveKey"/> across visits.</summary>
[Description("Scales, turns and resets its object on command, and keeps an x-scale under saveKey across visits.")]
public class TransformController : Component
{
    public Quaternion rotation = Quaternion.Identity;
    public string saveKey = "";

    private string ScaleKey => saveKey + ":scale.x";

    protected override void Start()
    {
        rotation = Transform.Rotation;
        if (string.IsNullOrEmpty(saveKey)) return;
        float x = Engine.Prefs.GetFloat(ScaleKey);
        if (x != 0) Transform.LocalScale = Transform.LocalScale with { X = x };
    }

    public void setScale(float value) => Transform.LocalScale = new Vector3(value);

    public void rotateY(float value)
    {
        var e = Transform.LocalEulerAngles;
        Transform.EulerAngles = new Vector3(e.X, e.Y + value, e.Z);
    }

    public void rotateX(float value)
    {
        var e = Transform.LocalEulerAngles;
        Transform.EulerAngles = new Vector3(e.X + value, e.Y, e.Z);
    }

    public void addScaleX(float value)
    {
        var s = Transform.LocalScale;
        s.X += value;
        Transform.LocalScale = s;
        if (!string.IsNullOrEmpty(saveKey)) Engine.Prefs.SetFloat(ScaleKey, s.X);
    }

    public void resetRotation() => Transform.Rotation = rotation;

    public void clear()
    {
        if (!string.IsNullOrEmpty(saveKey)) Engine.Prefs.DeleteKey(ScaleKey);
    }

    public void clearChildren()
    {
        var children = SceneObject.Children;
        for (int i = children.Count - 1; i >= 0; i--) Engine.Destroy(children[i]);
    }
}
