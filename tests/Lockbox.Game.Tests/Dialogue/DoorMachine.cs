using Lockbox.Platform.Animation;

namespace Lockbox.Game.Tests.Dialogue;

/// <summary>
/// A door's state machine as a controller file would give it: layer "Base" (Closed, Open, Close) and layer "Lid"
/// (Idle, Open, Close); entering Base's Open or Close sets the bool "isOpen" through the game's state behaviour.
/// </summary>
internal static class DoorMachine
{
    private const string Json = """
        { "parameters": [ { "name": "isOpen", "type": "bool" }, { "name": "amount", "type": "float" } ],
          "layers": [
            { "name": "Base", "states": [
                { "name": "Closed" },
                { "name": "Open", "behaviours": [ { "kind": "AnimationBehaviour", "parameterNameBool": "isOpen", "parameterValueBool": true } ] },
                { "name": "Close", "behaviours": [ { "kind": "AnimationBehaviour", "parameterNameBool": "isOpen", "parameterValueBool": false } ] } ] },
            { "name": "Lid", "states": [ { "name": "Idle" }, { "name": "Open" }, { "name": "Close" } ] } ] }
        """;

    public static AnimatorDefinition Create()
    {
        StateBehaviourTypes.Register(typeof(Lockbox.Game.Dialogue.AnimationBehaviour).Assembly);
        var def = AnimatorFile.Parse(Json, "Door", out var problems);
        Assert.Empty(problems);
        return def!;
    }
}
