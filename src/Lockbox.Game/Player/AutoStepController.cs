using Lockbox.Platform.Navigation;

namespace Lockbox.Game.Player;

/// <summary>
/// Sends the navigation agent on its object after <see cref="lookAtObj"/>, renewing the destination each physics step
/// so it keeps chasing a target that moves (the agent itself plans again only a few times a second).
/// </summary>
[Description("Sends the navigation agent on its object after lookAtObj, renewing the destination each physics step so it keeps chasing a target that moves (the agent itself plans again only a few times a second).")]
public class AutoStepController : Component, IFixedUpdate
{
    public SceneObject? lookAtObj;
    public bool stopme;

    private NavMeshAgent? Agent => GetComponent<NavMeshAgent>();

    public void play()
    {
        stopme = false;
        if (Ref.Exists(lookAtObj)) Agent?.SetDestination(lookAtObj!.Transform.Position);
    }

    public void setLookAt(SceneObject? value)
    {
        lookAtObj = value;
        play();
    }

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
