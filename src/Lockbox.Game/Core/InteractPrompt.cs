using Lockbox.Platform.Content;
namespace Lockbox.Game.Core;

/// <summary>
/// Names the action of the click trigger on this object (or below it) in the aiming prompt, e.g. "打开抽屉". Without
/// one the prompt says "使用".
/// </summary>
public class InteractPrompt : Component
{
    [Text] public string text = "";

    public void setText([Text] string value) => text = value ?? "";
}
