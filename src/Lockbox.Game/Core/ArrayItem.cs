namespace Lockbox.Game.Core;

/// <summary>One part of a combination (a dial, a switch): holds a state and tells its controller when it changes.</summary>
public class ArrayItem : Component
{
    public ArrayController? arrayController;
    public int status;

    /// <summary>Stores the state, then has the controller compare the whole pattern.</summary>
    public void setStatus(int value)
    {
        status = value;
        if (Ref.Exists(arrayController)) arrayController!.check();
    }

    public int getStatus() => status;
}
