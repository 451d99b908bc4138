namespace Lockbox.Game.Player;

/// <summary>Pushes and frees a list of rigid bodies on command.</summary>
[Description("Pushes and frees a list of rigid bodies on command.")]
public class RigiBodyController : Component
{
    [Description("The bodies commanded.")]
    public List<Rigidbody> rigibodys = new();

    [Description("Pushes every body along its own x axis.")]
    public void addForceX(float value) => Push(new Vector3(value, 0, 0));

    [Description("Pushes every body along its own z axis.")]
    public void addForceZ(float value) => Push(new Vector3(0, 0, value));

    private void Push(Vector3 force)
    {
        for (int i = 0; i < rigibodys.Count; i++)
            if (Ref.Exists(rigibodys[i])) rigibodys[i].AddRelativeForce(force);
    }

    /// <summary>Sets every listed body kinematic or not; with an empty list, the bodies of the direct children.</summary>
    [Description("Sets every listed body kinematic or not; with an empty list, the bodies of the direct children.")]
    public void setKinematic(bool value)
    {
        if (rigibodys.Count > 0)
        {
            for (int i = 0; i < rigibodys.Count; i++)
                if (Ref.Exists(rigibodys[i])) rigibodys[i].isKinematic = value;
            return;
        }
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GetComponent<Rigidbody>() is { } rb) rb.isKinematic = value;
    }

    /// <summary>Frees the body at <paramref name="index"/>, counted from 1; other indices change nothing.</summary>
    [Description("Frees the body at index, counted from 1; other indices change nothing.")]
    public void doKinematic(int index)
    {
        if (index >= 1 && index <= rigibodys.Count && Ref.Exists(rigibodys[index - 1])) rigibodys[index - 1].isKinematic = false;
    }
}
