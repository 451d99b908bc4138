using Lockbox.Platform.Content;
namespace Lockbox.Game.Core;

/// <summary>
/// Names the action of the click trigger on this object (or below it) in the aiming prompt, e.g. "打开抽屉". Without
/// one the prompt says "使用".
/// </summary>
[Description("Names the action of the click trigger on this object (or below it) in the aiming prompt, e.g. \"打开抽屉\". Without one the prompt says \"使用\".")]
public class InteractPrompt : Component
{
    [Description("The action's name shown in the prompt.")]
    [Text] public string text = "";

    [Description("Changes the action's name.")]
    public void setText([Text] string value) => text = value ?? "";
}
