namespace Lockbox.Game.Core;

/// <summary>One part of a combination (a dial, a switch): holds a state and tells its controller when it changes.</summary>
[Description("One part of a combination (a dial, a switch): holds a state number and has its ArrayController check the whole combination whenever the state changes.")]
public class ArrayItem : Component
{
    [Description("The combination this part belongs to.")]
    public ArrayController? arrayController;
    [Description("The part's current state.")]
    public int status;

    /// <summary>Stores the state, then has the controller compare the whole pattern.</summary>
    [Description("Stores the state, then has the controller compare the whole pattern.")]
    public void setStatus(int value)
    {
        status = value;
        if (Ref.Exists(arrayController)) arrayController!.check();
    }

    [Description("Reads the state (does nothing when called from a list).")]
    public int getStatus() => status;
}
