using Lockbox.Platform.Navigation;

namespace Lockbox.Game.Player;

/// <summary>
/// Sends the navigation agent on its object after <see cref="lookAtObj"/>, renewing the destination each physics step
/// so it keeps chasing a target that moves (the agent itself plans again only a few times a second).
/// </summary>
[Description("Sends the navigation agent on its object after lookAtObj, renewing the destination each physics step so it keeps chasing a target that moves (the agent itself plans again only a few times a second).")]
public class AutoStepController : Component, IFixedUpdate
{
    [Description("The object chased.")]
    public SceneObject? lookAtObj;
    [Description("true: the chase is stopped.")]
    public bool stopme;

    private NavMeshAgent? Agent => GetComponent<NavMeshAgent>();

    [Description("Starts the chase.")]
    public void play()
    {
        stopme = false;
        if (Ref.Exists(lookAtObj)) Agent?.SetDestination(lookAtObj!.Transform.Position);
    }

    [Description("Chases the given object.")]
    public void setLookAt(SceneObject? value)
    {
        lookAtObj = value;
        play();
    }

    [Description("Stops the chase where the agent stands.")]
    public void stop()
    {
        stopme = true;
        Agent?.SetDestination(Transform.Position);
    }

    public void FixedUpdate()
    {
        if (stopme || !Ref.Exists(lookAtObj)) return;
        Agent?.SetDestination(lookAtObj!.Transform.Position);
    }
}
