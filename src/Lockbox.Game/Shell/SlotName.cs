using Lockbox.Platform.Storage;

namespace Lockbox.Game.Shell;

/// <summary>Shows the open save slot's name ("存档 2") in a label when the scene starts (the level list's heading).</summary>
[Description("Shows the open save slot's name (\"存档 2\") in a label when the scene starts (the level list's heading). Nothing is shown without save slots.")]
public class SlotName : Component
{
    [Description("The label that shows the slot's name.")]
    public Label? text;

    protected override void Start()
    {
        if (!Ref.Exists(text) || Engine.Slots is not { } slots) return;
        text!.text = Engine.Translator.Format(SlotsController.NameFormat, slots.Active);
    }
}
